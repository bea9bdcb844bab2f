using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The upgrade rooms' popups: opened when the avatar walks into a room (or the room is built), closed when it
/// walks out. Listens to the shop's events for the whole life of the world.
/// </summary>
public static class UpgradeRoomPopups
{
    /// <summary>The name of the popup <paramref name="room"/> opens.</summary>
    public static string PopupOf(UpgradeTable room)
        => room.upgradeType == UpgradeTable.UpgradeType.staff ? "Popup_UpgradeWaiter" : "Popup_UpgradePlayer";

    /// <summary>Starts listening to the rooms of <paramref name="world"/>; listening twice still opens one popup.</summary>
    public static void Listen(World world)
    {
        var events = ShopEvents.Of(world);
        events.UpgradeRoomEntered -= Open;
        events.UpgradeRoomEntered += Open;
        events.UpgradeRoomLeft -= Close;
        events.UpgradeRoomLeft += Close;
    }

    // The room's popup unless it is already the topmost one.
    private static void Open(UpgradeTable room)
    {
        string name = PopupOf(room);
        if (TopNamed(name).IsLive()) return;
        var template = Resources.Load<SceneObject>(GameManager.StatesPath + name);
        if (template == null)
        {
            // The screen stack's own wording for a popup without a template.
            Log.Error("game could not find " + name);
            return;
        }
        GameManager.OpenPopup<GameState>(template);
    }

    private static void Close(UpgradeTable room)
    {
        var top = TopNamed(PopupOf(room));
        if (top.IsLive()) top.Back();
    }

    private static GameState? TopNamed(string name)
    {
        var top = GameManager.CurrentPopup;
        return top.IsLive() && top.SceneObject.Name == name ? top : null;
    }
}
