using Kolvex;
using Kolvex.Engine;

/// <summary>
/// Holds the shop still while the player is in a menu or away from the window. Menus are the panels a player
/// reads or chooses in: pause, settings, any yes/no question, the shop list, the product choice, the shop's name
/// and the rating request. The upgrade rooms' panels are not menus: they close by walking out of the room, so the
/// shop runs on behind them, as it does behind the loading screens, the reward popups and the cross promotion.
/// Losing the window's focus holds the shop too and opens the pause menu over play, so the player comes back to
/// a still shop and resumes when ready. Only game time stops: the panels' animations, music fades, adverts and
/// timers counted on real time run on.
/// </summary>
public sealed class GamePause : Behaviour
{
    private static readonly Type[] Menus =
    {
        typeof(Popup_Pause), typeof(Popup_Settings), typeof(Popup_Confirm), typeof(Popup_SelectShop),
        typeof(Popup_SelectProduct), typeof(Popup_ShopName), typeof(Popup_RateUs),
    };

    private Action<GameState>? opened;
    private bool holding;

    /// <summary>The scene's pause keeper, or a new object "GamePause" carrying one.</summary>
    public static GamePause Instance => SceneSingleton.FindOrCreate<GamePause>();

    /// <summary>Whether the window has lost the focus (or is minimized).</summary>
    public bool InBackground { get; private set; }

    /// <summary>Whether the shop stands still now.</summary>
    public bool IsPaused => holding;

    /// <summary>Whether a screen of this kind stops the shop while it is open.</summary>
    public static bool IsMenu(GameState screen)
    {
        var type = screen.GetType();
        foreach (var menu in Menus)
            if (menu.IsAssignableFrom(type)) return true;
        return false;
    }

    /// <summary>Whether any open popup is a menu.</summary>
    public static bool MenuOpen()
    {
        var popups = GameManager.Popups;
        for (int i = 0; i < popups.Count; i++)
            if (popups[i].IsLive() && IsMenu(popups[i])) return true;
        return false;
    }

    protected override void Awake()
    {
        SceneSingleton.AdoptIfFirst(this);
        // A menu holds the shop from the frame it opens; closing is seen at the next frame's update.
        opened = _ => Apply();
        GameManager.OnOpenState += opened;
        InBackground = Application.IsPaused;
    }

    protected override void OnDestroy()
    {
        if (opened != null) GameManager.OnOpenState -= opened;
        Hold(false);
        SceneSingleton.Forget(this);
    }

    protected override void Update() => Apply();

    protected override void OnApplicationPause(bool paused)
    {
        InBackground = paused;
        if (paused) OpenPauseMenu();
        Apply();
    }

    /// <summary>
    /// Opens the pause menu over play, unless a menu is open already or the screen on top does not let the
    /// player leave it (the loading screens, the shop switch).
    /// </summary>
    public static Popup_Pause? OpenPauseMenu()
    {
        if (GameManager.CurrentState is not State_Playing playing || !playing.IsLive()) return null;
        if (MenuOpen()) return null;
        var top = GameManager.CurrentPopup;
        if (top is Popup_Loading or Popup_LoadShop) return null;
        return playing.OpenPauseMenu();
    }

    private void Apply() => Hold(InBackground || MenuOpen());

    private void Hold(bool hold)
    {
        if (holding == hold) return;
        holding = hold;
        if (World.HasCurrent) Time.GameTimeHeld = hold;
        Log.Info(hold ? "Game paused" : "Game resumed");
    }
}
