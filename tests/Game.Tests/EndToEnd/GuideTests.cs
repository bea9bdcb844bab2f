using System.Numerics;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>The guide line and arrow in the running game, from the first step to well after the tutorial.</summary>
public class GuideTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("guide");

    public void Dispose() => GameRun.Finish(dataDir);

    private static void AssertLeadsTo(Vector3 at, string step)
    {
        var line = TutorialLine.Instance!;
        Assert.True(line.isActive && line.tutorialLine!.SceneObject.ActiveSelf, $"{step}: the guide line is off");
        var end = line.tutorialLine.Positions[1];
        Assert.True(new Vector2(end.X - at.X, end.Z - at.Z).Length() < 0.05f, $"{step}: the line ends at {end}, not at {at}");
        // A tray's spot lies under the floor: a line dipping to it would be hidden by the floor.
        Assert.True(MathF.Abs(end.Y - line.tutorialLine.Positions[0].Y) < 0.01f, $"{step}: the line runs from {line.tutorialLine.Positions[0].Y} down to {end.Y}");
    }

    [Fact]
    public void The_line_leads_on_after_the_first_table_and_steps_aside_for_a_popup()
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        var shop = GameRun.WaitForShop(host);
        var guide = TutorialLine.Instance!.GetComponent<NextGoalGuide>()!;
        host.StepSeconds(0.5);
        Assert.Equal(GoalKind.Tutorial, guide.Current.Kind);
        AssertLeadsTo(shop.initialMoneyArrow!.Transform.Position, "start");
        Assert.False(guide.arrow.IsLive() && guide.arrow.ActiveSelf, "a second arrow over the tutorial's own");

        // The tutorial's steps done the way the game does them: the money taken, the first machine and table built.
        while (!shop.initialMoneyStorage!.IsEmpty) EngineObject.Destroy(shop.initialMoneyStorage.ProvideGood()!.SceneObject);
        Zem.Profile.Tutorial.showInitialMoney = true;
        shop.CheckTutorial();
        var machine = (CoffeeMachine)shop.upgradables[0];
        var table = (Table)shop.upgradables[3];
        machine.RecieveUpgradeCoin(machine.CurrentRequieredCoinToUpgrade);
        host.StepSeconds(0.3);
        table.RecieveUpgradeCoin(table.CurrentRequieredCoinToUpgrade);
        host.StepSeconds(0.3);
        Assert.True(Zem.Profile.Tutorial.showTable);
        Assert.False(shop.tableCTAArrow!.ActiveSelf);

        // The tutorial switched its line off; the guide has the next step: goods for the new table.
        Assert.Equal(GoalKind.Fetch, guide.Current.Kind);
        AssertLeadsTo(machine.outStorage!.CarrierSpot, "after the first table");
        Assert.True(guide.arrow.IsLive() && guide.arrow.ActiveSelf, "no arrow over the goal");
        Assert.Equal(machine.outStorage.CarrierSpot.X, guide.arrow.Transform.Position.X, 2);

        // Standing at the goal the line has nowhere to go; the arrow stays.
        var player = Zem.PlayInfo.player.playerController!;
        player.Transform.Position = machine.outStorage.CarrierSpot;
        host.Step(2);
        Assert.False(TutorialLine.Instance!.isActive);
        Assert.True(guide.arrow.ActiveSelf);

        // A popup over the shop hides the guide; closing it brings it back.
        player.GoToStartPoint();
        host.Step(2);
        var pause = GameManager.OpenPopup<Popup_Pause>()!;
        host.Step(2);
        Assert.False(TutorialLine.Instance!.isActive);
        Assert.False(guide.arrow.ActiveSelf);
        pause.Back();
        Assert.True(host.StepUntil(() => GameManager.CurrentPopup == null, 5));
        host.Step(2);
        Assert.True(TutorialLine.Instance!.isActive);
        host.World.Quit();
    }
}
