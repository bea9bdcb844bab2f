/*
 * Drives the settings popup in a headless game: its three switches, the access code field, the
 * language button and the layout at several window sizes. Each test starts the game on its own
 * data directory and goes through Playing, which waits for a shop with no popup over it. The popup
 * is then opened by a click on the HUD or, in the layout test, straight through GameManager.
 * Opening and closing take simulated time, so the host is stepped before CurrentPopup is read. The
 * tests check both what the popup shows and the state behind it, such as volumes, stored
 * preferences and saved files.
 */
using Game.Tests.Support;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>The settings popup, opened from the playing HUD as a player does.</summary>
public class SettingsTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("settings");

    public void Dispose() => GameRun.Finish(dataDir);

    private static HeadlessHost Playing(GameRun run)
    {
        var host = run.Host;
        // StepUntil answers false when its limit runs out, so a start that hangs fails here and
        // not later at an unrelated click. The second wait is needed because the playing state can
        // be current before the shop exists.
        Assert.True(host.StepUntil(() => GameManager.CurrentState is State_Playing && Popup_Loading.Instance == null, 10));
        Assert.True(host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        return host;
    }

    private static void ClickOn(HeadlessHost host, SceneObject target)
    {
        // The cast needs a target laid out with a RectTransform; an object placed in the world
        // would throw here.
        var rect = ((RectTransform)target.Transform).ScreenRect;
        host.Click(rect.Center);
    }

    private static Popup_Settings OpenFromHud(HeadlessHost host)
    {
        var hud = GameManager.CurrentState!.SceneObject;
        var button = hud.Transform.Find("Hud/SettingsButton")!.SceneObject;
        // Checks that the object at this path really is the settings button, so a rearranged HUD
        // fails here and not at the popup's type check.
        Assert.NotNull(button.GetComponent<UiSettingsButton>());
        ClickOn(host, button);
        host.StepSeconds(0.5);
        return Assert.IsType<Popup_Settings>(GameManager.CurrentPopup);
    }

    [Fact]
    public void The_switches_show_and_set_music_sound_and_vibration_and_closing_saves()
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);
        var settings = OpenFromHud(host);
        // All three switches must start on, because each click below only flips the current value.
        Assert.True(settings.musicToggle!.IsOn && settings.soundToggle!.IsOn && settings.vibraToggle!.IsOn);
        // Passes if the withdraw button is not live or if its object is inactive; the first test
        // also guards the read of SceneObject.
        Assert.False(settings.withdrawButton.IsLive() && settings.withdrawButton.SceneObject.ActiveSelf);

        var knob = (RectTransform)settings.musicToggle.Transform.Find("Knob")!;
        // Read before the click, as the reference for how far the knob travels.
        float onX = knob.AnchoredPosition.X;
        ClickOn(host, settings.musicToggle.SceneObject);
        Assert.Equal(0f, AudioManager.MusicVolume);
        Assert.True(knob.AnchoredPosition.X < onX - 50, "the knob moves to the off end");
        ClickOn(host, settings.soundToggle.SceneObject);
        // The sound switch has to silence two values, the manager's own volume and the listener's.
        Assert.Equal((0f, 0f), (AudioManager.SoundVolume, AudioListener.Volume));
        ClickOn(host, settings.vibraToggle.SceneObject);
        Assert.False(Vibration.Enabled);
        // The second click turns music back on and leaves on, off, off. This uneven mix is what
        // the reopened popup must show, so a popup that simply came back with its defaults would
        // be caught.
        ClickOn(host, settings.musicToggle.SceneObject);
        Assert.Equal(1f, AudioManager.MusicVolume);

        // Notes each profile file's write time before closing. Afterwards a file counts as saved
        // if it is missing from this map or has a later time.
        var profileFiles = Directory.GetFiles(Application.PersistentDataPath, "*.kolvex").ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // File times follow the real clock, not the host's simulated one. Without a real pause, a
        // save could carry the same time as the snapshot and fail the strict comparison.
        Thread.Sleep(20);
        settings.closeButton!.Press();
        host.StepSeconds(1.5);
        Assert.Null(GameManager.CurrentPopup);
        Assert.Contains(Directory.GetFiles(Application.PersistentDataPath, "*.kolvex"),
            f => !profileFiles.TryGetValue(f, out var before) || File.GetLastWriteTimeUtc(f) > before);

        // The next opening shows what was chosen.
        settings = OpenFromHud(host);
        Assert.Equal((true, false, false), (settings.musicToggle!.IsOn, settings.soundToggle!.IsOn, settings.vibraToggle!.IsOn));
        host.World.Quit();
    }

    [Fact]
    public void Typing_the_access_code_one_digit_at_a_time_switches_debug_mode_on_at_the_last_digit()
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);
        var settings = OpenFromHud(host);
        string code = Config.DebugAccessCode;
        // The loops below depend on this shape: the code is typed one character at a time and has
        // to fit what the field is given, digits only.
        Assert.Matches("^[0-9]{10}$", code);
        Assert.False(Config.DebugMode);
        Assert.False(settings.debugPanel!.ActiveSelf);
        ClickOn(host, settings.codeInput!.SceneObject);

        host.Type("12");
        Assert.False(Config.DebugMode);
        // Empties the field so the full code starts from nothing. Each Backspace is followed by a
        // step so that the key is handled before the length is read again.
        while (settings.codeInput.Text.Length > 0)
        {
            InputFeed.KeyDown(Key.Backspace);
            InputFeed.KeyUp(Key.Backspace);
            host.Step();
        }
        for (int i = 0; i < code.Length; i++)
        {
            // At this point i digits have been typed, so a ten-digit code is checked after 0 to 9
            // digits; the tenth is judged after the loop.
            Assert.False(Config.DebugMode, $"on after {i} digits");
            host.Type(code[i].ToString());
        }
        Assert.True(Config.DebugMode);
        // The mode is stored as well as switched on; the default of 0 makes a missing key fail.
        Assert.Equal(1, Prefs.GetInt(Config.DebugModeKey, 0));
        Assert.True(settings.debugPanel.ActiveSelf);

        // Any other text does nothing (and does not switch it off).
        settings.CheckCode("0000000000");
        Assert.True(Config.DebugMode);
        host.World.Quit();
    }

    [Fact]
    public void The_language_button_walks_the_languages_of_the_language_files_and_the_choice_is_kept()
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);
        var settings = OpenFromHud(host);
        Assert.Equal("English", settings.languageLabel!.Value);
        // With a single language the press below would come straight back to index 0, and the
        // expected index 1 could not be reached.
        Assert.True(LocalKit.LanguageCount >= 2);

        settings.languageButton!.Press();
        host.Step(2);
        Assert.Equal((1, true), (LocalKit.LanguageIndex, LocalKit.IsRtl));
        Assert.Equal((1, 1), (Prefs.GetInt(LocalKit.IndexKey, 0), Prefs.GetInt(LocalKit.RtlKey, 0)));
        // Right-to-left text is displayed in shaped form, so the raw string would not match the
        // label.
        Assert.Equal(PersianTextUI.ShapeText("فارسی"), settings.languageLabel.Value);
        var title = settings.SceneObject.Transform.Find("Panel/Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(PersianTextUI.ShapeText(LocalKit.Get("settings.title")), title.Value);
        // The rows read from the right: the switch moves to the left end.
        var musicSwitch = (RectTransform)settings.musicToggle!.Transform;
        Assert.Equal((0f, 0f), (musicSwitch.AnchorMin.X, musicSwitch.Pivot.X));

        // One press has been made already, so LanguageCount - 1 more complete the circle. With
        // three languages the index goes 1, 2, 0.
        for (int i = 1; i < LocalKit.LanguageCount; i++) settings.languageButton.Press();
        host.Step(2);
        Assert.Equal((0, false), (LocalKit.LanguageIndex, LocalKit.IsRtl));
        Assert.Equal("Settings", title.Value);
        Assert.Equal((1f, 1f), (musicSwitch.AnchorMin.X, musicSwitch.Pivot.X));
        host.World.Quit();
    }

    [Theory]
    [InlineData(400, 300, false)]
    [InlineData(400, 300, true)]
    [InlineData(540, 960, true)]
    [InlineData(900, 300, true)]
    [InlineData(300, 200, true)]
    public void The_settings_and_the_developers_shortcuts_fit_the_window_without_covering_each_other(int width, int height, bool debug)
    {
        var run = GameRun.StartGame(dataDir);
        var host = Playing(run);
        Config.DebugMode = debug;
        // The developers' console opens with the debug mode; F1 puts it away, as a tester would.
        Kolvex.Console.Enabled = false;
        // The window is resized before the popup opens, and the rectangles are read a second after
        // it, when the layout has had time to settle.
        Screen.SetSize(width, height);
        host.Step(2);
        GameManager.OpenPopup<Popup_Settings>();
        host.StepSeconds(1);
        var settings = Assert.IsType<Popup_Settings>(GameManager.CurrentPopup);
        var screen = new Rect(0, 0, width, height);
        var close = ((RectTransform)settings.closeButton!.Transform).ScreenRect;
        var panel = settings.panel!.ScreenRect;
        Assert.True(Inside(panel, screen), $"the panel {panel} leaves the window {screen}");
        Assert.True(Inside(close, panel), $"the Close button {close} is not on the panel {panel}");
        var strip = settings.debugPanel!;
        Assert.Equal(debug, strip.ActiveSelf);
        if (debug)
        {
            var shortcuts = ((RectTransform)strip.Transform).ScreenRect;
            Assert.True(Inside(shortcuts, screen), $"the shortcuts {shortcuts} leave the window {screen}");
            // Fitting the window is not enough: the strip and the panel could both be inside it
            // and still lie on top of each other.
            Assert.False(shortcuts.Overlaps(panel), $"the shortcuts {shortcuts} cover the panel {panel}");
        }

        // The Close button answers a click where it is drawn.
        host.Click(close.Center);
        host.StepSeconds(1);
        Assert.Null(GameManager.CurrentPopup);
        host.World.Quit();
    }

    /// <summary>
    /// Allows half a unit of rounding on each side: in a window 400 wide, a right edge at 400.4
    /// passes and one at 400.6 fails.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
