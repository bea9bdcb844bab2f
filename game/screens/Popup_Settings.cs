using System.Numerics;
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
    /// <summary>The settings themselves; fitted to the window together with the developers' shortcuts.</summary>
    public RectTransform? panel;

    /// <summary>Canvas units kept free round the panels and between them.</summary>
    public const float Margin = 30f;
    public const float Gap = 24f;
    /// <summary>The developers' shortcuts: each button's cell; three across under the panel, two across beside it.</summary>
    private static readonly Vector2 ShortcutCell = new(340f, 140f);

    private Vector2 fittedFor = new(-1f, -1f);
    private bool fittedWithShortcuts;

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
        Fit();
        UiShowHide.ShowAll(Transform);
    }

    protected override void Update() => Fit();

    private void ShowDebugPanel()
    {
        if (debugPanel != null && debugPanel.ActiveSelf != Config.DebugMode) debugPanel.SetActive(Config.DebugMode);
    }

    /// <summary>
    /// Fits the panel, and the developers' shortcuts while they show, into the window: the shortcuts go under the
    /// panel or beside it, whichever lets both stand larger, and both shrink together when the window is too
    /// small for them, so neither ever covers the other (nor the Close button).
    /// </summary>
    public void Fit()
    {
        if (panel == null || Transform is not RectTransform root) return;
        var area = root.Rect.Size;
        bool shortcuts = debugPanel != null && debugPanel.ActiveSelf && debugPanel.Transform is RectTransform;
        if (area == fittedFor && shortcuts == fittedWithShortcuts) return;
        fittedFor = area;
        fittedWithShortcuts = shortcuts;

        var room = new Vector2(MathF.Max(1f, area.X - 2 * Margin), MathF.Max(1f, area.Y - 2 * Margin));
        var size = panel.SizeDelta;
        var panelAt = Vector2.Zero;
        float scale = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (shortcuts)
        {
            var strip = (RectTransform)debugPanel!.Transform;
            int count = strip.ChildCount;
            var below = Grid(count, 3);
            var beside = Grid(count, 2);
            var belowGroup = new Vector2(MathF.Max(size.X, below.X), size.Y + Gap + below.Y);
            var besideGroup = new Vector2(size.X + Gap + beside.X, MathF.Max(size.Y, beside.Y));
            float belowScale = MathF.Min(1f, MathF.Min(room.X / belowGroup.X, room.Y / belowGroup.Y));
            float besideScale = MathF.Min(1f, MathF.Min(room.X / besideGroup.X, room.Y / besideGroup.Y));
            bool under = belowScale >= besideScale;
            scale = under ? belowScale : besideScale;
            var grid = under ? below : beside;
            var group = under ? belowGroup : besideGroup;
            Vector2 stripAt;
            if (under)
            {
                panelAt = new Vector2(0f, (group.Y - size.Y) / 2f) * scale;
                stripAt = new Vector2(0f, -(group.Y - grid.Y) / 2f) * scale;
            }
            else
            {
                panelAt = new Vector2(-(group.X - size.X) / 2f, 0f) * scale;
                stripAt = new Vector2((group.X - grid.X) / 2f, 0f) * scale;
            }
            Arrange(strip, under ? 3 : 2, grid);
            strip.AnchorMin = strip.AnchorMax = strip.Pivot = new Vector2(0.5f, 0.5f);
            strip.SizeDelta = grid;
            strip.AnchoredPosition = stripAt;
            strip.LocalScale = new Vector3(scale, scale, 1f);
        }
        var show = panel.GetComponent<UiShowHide>();
        if (show != null) show.SetRestingPlace(panelAt, new Vector3(scale, scale, 1f));
        else
        {
            panel.AnchoredPosition = panelAt;
            panel.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private static Vector2 Grid(int count, int columns)
    {
        int rows = Math.Max(1, (count + columns - 1) / columns);
        return new Vector2(Math.Min(count, columns) * ShortcutCell.X, rows * ShortcutCell.Y) + new Vector2(40f, 20f);
    }

    // The shortcut buttons in rows of the given number of columns, centred in the strip.
    private static void Arrange(RectTransform strip, int columns, Vector2 grid)
    {
        int count = strip.ChildCount;
        int rows = Math.Max(1, (count + columns - 1) / columns);
        for (int i = 0; i < count; i++)
        {
            if (strip.GetChild(i) is not RectTransform button) continue;
            int row = i / columns, column = i % columns;
            int inRow = Math.Min(columns, count - row * columns);
            float x = (column - (inRow - 1) / 2f) * ShortcutCell.X;
            float y = ((rows - 1) / 2f - row) * ShortcutCell.Y;
            button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0.5f);
            button.AnchoredPosition = new Vector2(x, y);
        }
    }

    /// <summary>The whole text is compared with the access code each time it changes.</summary>
    public void CheckCode(string text)
    {
        var code = Config.DebugAccessCode;
        if (code.Length == 0 || text != code) return;
        Config.DebugMode = true;
        Log.Info("Debug mode is on");
        ShowDebugPanel();
        Fit();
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
