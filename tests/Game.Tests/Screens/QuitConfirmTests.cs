using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>The back key on the playing state asks before quitting.</summary>
public class QuitConfirmTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("quit");

    public void Dispose() => GameRun.Finish(dataDir);

    [Fact]
    public void Back_on_the_playing_state_asks_are_you_sure_cancel_keeps_playing_and_ok_quits()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Assert.True(host.StepUntil(() => GameManager.CurrentState is State_Playing, 10));
        // The first session opens the shop's loading popup; let it finish so no popup is up.
        Assert.True(host.StepUntil(() => Playground.CurrentShop && GameManager.CurrentPopup == null, 15));

        host.PressKey(Key.Escape);
        host.Step(2);
        var confirm = Assert.IsType<Popup_Confirm>(GameManager.CurrentPopup);
        Assert.Equal("Are you sure?", confirm.descLabel!.Value);
        confirm.OnCancel();
        host.StepSeconds(1.5);
        Assert.Null(GameManager.CurrentPopup);
        Assert.False(host.World.QuitRequested);

        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.IsType<Popup_Confirm>(GameManager.CurrentPopup).OnOk();
        host.StepSeconds(1.5);
        Assert.True(host.World.QuitRequested);
        host.World.Quit();
    }
}
