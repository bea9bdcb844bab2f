using Kolvex;
using Kolvex.Engine;

/// <summary>"Are you sure?" with OK and cancel; OK quits the game.</summary>
public static class QuitConfirmation
{
    public static void Ask()
    {
        var confirm = GameManager.OpenPopup<Popup_Confirm>();
        if (confirm == null) return;
        confirm.Setup(LocalKit.Contains("confirm.are_you_sure") ? LocalKit.Get("confirm.are_you_sure") : "Are you sure?", true, true, ok =>
        {
            if (ok) World.Current.RequestQuit();
        });
    }
}
