using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>The saved language picks the texts every screen shows.</summary>
public class LanguageTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("lang");

    public void Dispose()
    {
        GameRun.Finish(dataDir);
        LocalKit.LanguageIndex = 0;
        LocalKit.IsRtl = false;
    }

    [Fact]
    public void Persian_chosen_in_the_preferences_shows_shaped_persian_on_the_playing_state()
    {
        _ = new HeadlessHost(dataDir);
        Prefs.SetInt(LocalKit.IndexKey, 1);
        Prefs.SetInt(LocalKit.RtlKey, 1);
        Assert.True(Prefs.Save());

        var run = GameRun.StartGame(dataDir);
        Assert.True(run.Host.StepUntil(() => GameManager.CurrentState is State_Playing, 10));
        run.Host.StepSeconds(0.5);

        Assert.Equal(1, LocalKit.LanguageIndex);
        Assert.True(LocalKit.IsRtl);
        var texts = GameManager.CurrentState!.SceneObject.GetComponentsInChildren<LocalTextUi>(includeInactive: true);
        var hint = texts.Single(t => t.stringKey == "hud.joystick_hint");
        var shown = hint.GetComponent<Text>()!.Value;
        Assert.Equal(PersianTextUI.ShapeText(LocalKit.Get("hud.joystick_hint")), shown);
        Assert.DoesNotContain("Drag", shown);
        run.Host.World.Quit();
    }
}
