using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// When to ask for a rating: at growing progress milestones (2, 4, 8, 12, 16 …) while the player has not given
/// two stars or more. The stars and the milestones live in the preferences.
/// </summary>
public static class RateUs
{
    public const string CurrentKey = "Rateing.Current";
    public const string MinLevelKey = "Rateing.MinLevel";
    public const string NextLevelKey = "Rateing.NextLevel";

    public static int CurrentRate
    {
        get => Prefs.GetInt(CurrentKey, 0, 0, 5);
        set => Prefs.SetInt(CurrentKey, value);
    }

    public static int MinLevel
    {
        get => Prefs.GetInt(MinLevelKey, 2, 0, 100_000);
        set => Prefs.SetInt(MinLevelKey, value);
    }

    public static int NextLevel
    {
        get => Prefs.GetInt(NextLevelKey, MinLevel, 0, 100_000);
        set => Prefs.SetInt(NextLevelKey, value);
    }

    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void SetUp() => Loader.OnLoadCompleted += OnLoadCompleted;

    private static void OnLoadCompleted()
    {
        MinLevel = Analytics.RemoteConfig.Get("rateus_level", MinLevel);
        GameManager.OnOpenState += Trigger;
    }

    /// <summary>Runs for every opened screen; asks at the next milestone when a main screen opens.</summary>
    public static void Trigger(GameState opened)
    {
        int level = Profile.Level;
        if (level < NextLevel || CurrentRate > 1 || opened == null || !opened.SceneObject.Name.Contains("Main", StringComparison.Ordinal)) return;
        CurrentRate = 0;
        NextLevel = NextMilestone(level, NextLevel);
        GameManager.OpenPopup<Popup_RateUs>();
    }

    /// <summary>4 after 2, 8 after 4, 12 after 8, else four more than the current milestone.</summary>
    public static int NextMilestone(int level, int next) => level switch
    {
        2 => 4,
        4 => 8,
        8 => 12,
        _ => next + 4,
    };

    /// <summary>Asks again from nothing: no stars yet, and the popup opens.</summary>
    [Kolvex.Console("test", "rateus", "Display RateUs window for test.")]
    public static void TestRateUs()
    {
        CurrentRate = 0;
        GameManager.OpenPopup<Popup_RateUs>();
    }
}
