/*
 * Starts the game with a language index already stored in the preferences and compares the texts
 * on screen with literals or with what LocalKit returns. FreshRun.Start comes first so that there
 * are preferences to write for the test's data directory; once they are saved, GameRun.StartGame
 * begins a second run on the same directory and picks them up. Expected Persian texts go through
 * PersianTextUI.ShapeText, because the labels hold the shaped form and not the stored string. The
 * indices used are 1 for Persian, 2 Spanish, 3 German, 6 Turkish and 7 Russian.
 */
using Game.Tests.Support;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>The saved language picks the texts every screen shows.</summary>
public class LanguageTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("lang");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// Direction is stored apart from the language index, so both keys are written. The tests for
    /// left-to-right languages write the index alone.
    /// </summary>
    private GameRun StartInPersian()
    {
        FreshRun.Start(dataDir);
        Prefs.SetInt(LocalKit.IndexKey, 1);
        Prefs.SetInt(LocalKit.RtlKey, 1);
        // The next run depends on the saved values, so a failed save stops the test here and not
        // later as a puzzling wrong text.
        Assert.True(Prefs.Save());
        return GameRun.StartGame(dataDir);
    }

    [Fact]
    public void Persian_chosen_in_the_preferences_shows_shaped_persian_on_the_playing_state()
    {
        var run = StartInPersian();
        Assert.True(run.Host.StepUntil(() => GameManager.CurrentState is State_Playing, 10));
        run.Host.StepSeconds(0.5);

        Assert.Equal(1, LocalKit.LanguageIndex);
        Assert.True(LocalKit.IsRtl);
        var texts = GameManager.CurrentState!.SceneObject.GetComponentsInChildren<LocalTextUi>(includeInactive: true);
        // Single fails when no label or more than one carries the key; inactive labels were
        // included, so a hidden hint is found as well.
        var hint = texts.Single(t => t.stringKey == "hud.joystick_hint");
        var shown = hint.GetComponent<Text>()!.Value;
        Assert.Equal(PersianTextUI.ShapeText(LocalKit.Get("hud.joystick_hint")), shown);
        // The expected text comes from the same LocalKit, so the equality above could also hold if
        // both sides had fallen back to English. The absent English word rules that out.
        Assert.DoesNotContain("Drag", shown);

        // The pause menu and the quit question are shaped too, like every text of a right-to-left language.
        Assert.True(run.Host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        run.Host.PressKey(Key.Escape);
        var pause = Assert.IsType<Popup_Pause>(GameManager.CurrentPopup);
        Assert.Equal(PersianTextUI.ShapeText(LocalKit.Get("pause.quit")), pause.homeButton!.GetComponentInChildren<Text>()!.Value);
        pause.homeButton.Press();
        run.Host.Step(2);
        var confirm = Assert.IsType<Popup_Confirm>(GameManager.CurrentPopup);
        Assert.Equal(PersianTextUI.ShapeText(LocalKit.Get("confirm.quit_game")), confirm.descLabel!.Value);
        Assert.Equal(PersianTextUI.ShapeText(LocalKit.Get("confirm.keep_playing")), confirm.cancelButton!.GetComponentInChildren<Text>()!.Value);
        run.Host.World.Quit();
    }

    [Fact]
    public void An_advert_shown_in_persian_counts_down_in_persian()
    {
        var run = StartInPersian();
        Assert.True(run.Host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        // Interactive keeps the advert's overlay open with a running countdown, so there is a text
        // to read.
        Kolvex.Sdk.AdvertisingSdk.Mode = Kolvex.Sdk.AdResolution.Interactive;
        Zem.Ad.ShowRewarded(Zem.Ad.Places.rushHour, _ => { });
        var overlay = Assert.IsType<Kolvex.Sdk.AdOverlay>(Kolvex.Sdk.AdvertisingSdk.Current);
        // No step has run since the advert opened, so the countdown still stands at its first
        // value, 5. The number replaces the placeholder before shaping, so the sentence is shaped
        // as a whole.
        Assert.Equal(PersianTextUI.ShapeText(LocalKit.Get("ad.reward_in").Replace("{0}", "5"), true), overlay.CountdownText.Value);
        Assert.DoesNotContain("Reward", overlay.CountdownText.Value);
        overlay.CloseButton.Press();
        run.Host.Step();
        run.Host.World.Quit();
    }

    /// <summary>
    /// The expected texts are literals and not LocalKit lookups, so a missing translation that
    /// falls back to another language cannot pass.
    /// </summary>
    [Theory]
    [InlineData(2, "Arrastra para moverte", "Continuar", "¿Salir del juego?", "Salir", "Seguir jugando")]
    [InlineData(3, "Ziehen zum Laufen", "Weiter", "Spiel beenden?", "Beenden", "Weiterspielen")]
    [InlineData(6, "Yürümek için sürükle", "Devam et", "Oyundan çıkılsın mı?", "Çık", "Oynamaya devam et")]
    [InlineData(7, "Тяните, чтобы идти", "Продолжить", "Выйти из игры?", "Выйти", "Продолжить игру")]
    public void A_language_chosen_by_its_index_shows_on_the_hud_the_pause_menu_and_the_quit_question(int index, string hint, string resume, string question, string ok, string cancel)
    {
        FreshRun.Start(dataDir);
        Prefs.SetInt(LocalKit.IndexKey, index);
        Assert.True(Prefs.Save());

        var run = GameRun.StartGame(dataDir);
        Assert.True(run.Host.StepUntil(() => GameManager.CurrentState is State_Playing, 10));
        Assert.True(run.Host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));
        // Only the index was written, so the direction has to come out as left to right.
        Assert.False(LocalKit.IsRtl);
        var texts = GameManager.CurrentState!.SceneObject.GetComponentsInChildren<LocalTextUi>(includeInactive: true);
        Assert.Equal(hint, texts.Single(t => t.stringKey == "hud.joystick_hint").GetComponent<Text>()!.Value);

        run.Host.PressKey(Key.Escape);
        var pause = Assert.IsType<Popup_Pause>(GameManager.CurrentPopup);
        Assert.Equal(resume, pause.resumeButton!.GetComponentInChildren<Text>()!.Value);
        pause.homeButton!.Press();
        // The question replaces the pause menu as the current popup within these two steps.
        run.Host.Step(2);
        var confirm = Assert.IsType<Popup_Confirm>(GameManager.CurrentPopup);
        Assert.Equal(question, confirm.descLabel!.Value);
        Assert.Equal(ok, confirm.okButton!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(cancel, confirm.cancelButton!.GetComponentInChildren<Text>()!.Value);
        run.Host.World.Quit();
    }

    [Fact]
    public void A_world_label_hidden_while_the_language_changes_shows_the_new_language_when_it_comes_back()
    {
        FreshRun.Start(dataDir);
        // Turkish comes directly before Russian in the index order, so one press of the language
        // button changes the alphabet too.
        Prefs.SetInt(LocalKit.IndexKey, 6);
        Assert.True(Prefs.Save());
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        GameRun.WaitForShop(host);
        // The sign's hint under the shop's name: shown until the shop is named.
        var hint = Playground.CurrentShop!.GetComponentInChildren<ShopSign>()!.hint!;
        var label = hint.GetComponent<LocalTextMesh>()!;
        // Confirms that the label shows the Turkish text first; otherwise the later change would
        // prove nothing.
        Assert.Equal(LocalKit.Get("sign.tap_to_name"), hint.Text);
        // An inactive label can miss the language change, so it has to catch up when it is
        // activated again.
        hint.SceneObject.SetActive(false);

        // Turkish to Russian with the settings' language button, while the hint is hidden.
        GameManager.OpenPopup<Popup_Settings>();
        host.Step(2);
        Assert.IsType<Popup_Settings>(GameManager.CurrentPopup).languageButton!.Press();
        host.Step(2);
        // One press moves the index on by one, from 6 to 7.
        Assert.Equal(7, LocalKit.LanguageIndex);
        hint.SceneObject.SetActive(true);
        host.Step(2);
        Assert.Equal(LocalKit.Get("sign.tap_to_name"), hint.Text);
        // The label's stored base text must have followed the language as well, not just the mesh
        // that displays it.
        Assert.Equal(label.textbase, hint.Text);
        // Turkish is written in Latin letters, so a single lower-case Cyrillic letter shows that
        // the text really is Russian.
        Assert.Matches("[а-я]", hint.Text);
        host.World.Quit();
    }
}
