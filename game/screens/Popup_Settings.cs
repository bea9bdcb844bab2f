using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The settings: music, sound and vibration switches, the language, and a code field that switches the debug
/// mode on when the access code is typed. Closing saves the profile.
/// </summary>
public class Popup_Settings : GameState
{
    public InputField? codeInput;
    public Toggle? musicToggle;
    public Toggle? soundToggle;
    public Toggle? vibraToggle;
    public Button? withdrawButton;
    public Button? languageButton;
    public Text? languageLabel;
    public Button? closeButton;
    /// <summary>Shortcuts for developers, shown while the debug mode is on.</summary>
    public SceneObject? debugPanel;

    protected override void Start()
    {
        if (musicToggle != null)
        {
            musicToggle.SetIsOnWithoutNotify(AudioManager.MusicVolume > 0f);
            musicToggle.OnValueChanged.AddListener(static on =>
            {
                AudioManager.MusicVolume = on ? 1f : 0f;
                Log.Info(on ? "Settings: music on" : "Settings: music off");
            });
        }
        if (soundToggle != null)
        {
            soundToggle.SetIsOnWithoutNotify(AudioManager.SoundVolume > 0f);
            soundToggle.OnValueChanged.AddListener(static on =>
            {
                AudioManager.SoundVolume = on ? 1f : 0f;
                Log.Info(on ? "Settings: sound on" : "Settings: sound off");
            });
        }
        if (vibraToggle != null)
        {
            vibraToggle.SetIsOnWithoutNotify(Vibration.Enabled);
            vibraToggle.OnValueChanged.AddListener(on => Vibration.Enabled = on);
        }
        withdrawButton?.SceneObject.SetActive(false);
        codeInput?.OnValueChanged.AddListener(CheckCode);
        languageButton?.OnClick.AddListener(NextLanguage);
        closeButton?.OnClick.AddListener(Back);
        ShowLanguage();
        ShowDebugPanel();
        UiShowHide.ShowAll(Transform);
    }

    private void ShowDebugPanel()
    {
        if (debugPanel != null && debugPanel.ActiveSelf != Config.DebugMode) debugPanel.SetActive(Config.DebugMode);
    }

    /// <summary>The whole text is compared with the access code each time it changes.</summary>
    public void CheckCode(string text)
    {
        var code = Config.DebugAccessCode;
        if (code.Length == 0 || text != code) return;
        Config.DebugMode = true;
        Log.Info("Debug mode is on");
        ShowDebugPanel();
    }

    // ---- developer shortcuts ----------------------------------------------------------------

    public void OpenRateUs() => RateUs.TestRateUs();

    public void OpenPause() => GameManager.OpenPopup<Popup_Pause>()?.Setup(static home => Log.Info("Pause closed, home: " + home));

    public void OpenPrelose() => GameManager.OpenPopup<Popup_Prelose>()?.Setup(static keep => Log.Info("Last chance closed, keep going: " + keep));

    public void ShareText() => ShareUtils.ShareText($"My {Application.ProductName} has {Profile.Coins} coins!");

    public void ShareScreenshot() => ShareUtils.ShareScreenshot(Application.ProductName);

    public void TestNotification() => MobileNotification.SendNotification(MobileNotification.minDelay, Application.ProductName + "|This is a test reminder.", LocalPush.LargeIcon);

    /// <summary>The next language of the language files, round to the first.</summary>
    public void NextLanguage()
    {
        int count = LocalKit.LanguageCount;
        LocalKit.ChangeLanguage((LocalKit.LanguageIndex + 1) % count);
        Log.Info("Settings: language " + LocalKit.LanguageIndex + " (" + LocalKit.LanguageName(LocalKit.LanguageIndex) + ")");
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        if (languageLabel == null) return;
        var name = LocalKit.LanguageName(LocalKit.LanguageIndex);
        // A language's own name is shown in its own script.
        languageLabel.Value = LocalKit.LanguageIsRtl(LocalKit.LanguageIndex) ? PersianTextUI.ShapeText(name) : name;
    }

    public override float PreClose()
    {
        Profile.Save();
        return base.PreClose();
    }
}
