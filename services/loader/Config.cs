using Kolvex;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>The service layer's own settings asset ("Configs/InfrastructureConfig") and its debug switch.</summary>
public sealed class Config : StaticConfig<Config, InfrastructureConfig>
{
    public const string DebugModeKey = "FoundationConfigs.DebugMode";

    public Update update = new();
    public AdPlaces adPlaces = new();
    public Notifications notifications = new();
    /// <summary>The game's store page, opened when the player rates; empty opens nothing.</summary>
    public string storeUrl = "";
    /// <summary>Typed into the settings' code field, it switches the debug mode on (ten digits).</summary>
    public string debugAccessCode = "";

    public static string Version => "19.1.0";

    /// <summary>
    /// Raised with the new value every time the debug mode is set. Turning it on hides the banner
    /// strip: the advert layer listens here and switches its banner off.
    /// </summary>
    public static event Action<bool>? OnDebugModeChanged
    {
        add => World.Current.Services.Get<Listeners>().debugModeChanged += value;
        remove => World.Current.Services.Get<Listeners>().debugModeChanged -= value;
    }

    private sealed class Listeners { public Action<bool>? debugModeChanged; }

    /// <summary>Kept in the preferences; true when the stored number is above 0.</summary>
    public static bool DebugMode
    {
        get => Prefs.GetInt(DebugModeKey, 0) > 0;
        set
        {
            Prefs.SetInt(DebugModeKey, value ? 1 : 0);
            if (World.HasCurrent) Kolvex.Console.Enabled = value;
            World.Current.Services.Get<Listeners>().debugModeChanged.SafeInvoke(value);
        }
    }

    /// <summary>The command-line switch of the debug mode: <c>--debug on|off</c> (kept in the preferences).</summary>
    public const string DebugOption = "--debug";

    public static Update Update => Instance.update;
    public static AdPlaces AdPlaces => Instance.adPlaces;
    public static Notifications Notifications => Instance.notifications;
    public static string StoreUrl => Instance.storeUrl ?? "";
    public static string DebugAccessCode => Instance.debugAccessCode ?? "";

    protected override void OnInitialize()
    {
        // An asset may leave the records out; the defaults apply then.
        update ??= new Update();
        adPlaces ??= new AdPlaces();
        notifications ??= new Notifications();
        notifications.items ??= new List<Notifications.Item>();
        Kolvex.Console.OnDisplayInfo = static _ => "Ver: " + Application.Version + "\nId: " + Kolvex.Console.DisplayId(Core.DeviceId);
        // Re-apply the effects of a debug mode left on in an earlier run.
        if (DebugMode) DebugMode = true;
    }

    /// <summary>
    /// After the first scene: applies <c>--debug on|off</c>, loads the asset (which re-applies a debug
    /// mode left on) and makes the key that opens the console while the debug mode is on.
    /// </summary>
    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void ApplyDebugMode()
    {
        string? option = Application.GetOption(DebugOption);
        if (option != null)
        {
            if (option == "on") Prefs.SetInt(DebugModeKey, 1);
            else if (option == "off") Prefs.SetInt(DebugModeKey, 0);
            else Log.Warning($"{DebugOption} takes on or off, not '{option}'; the debug mode stays as it was");
        }
        _ = Instance;
        ConsoleHotkey.Create(static () => DebugMode);
    }
}
