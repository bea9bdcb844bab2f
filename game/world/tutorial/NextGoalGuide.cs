using System.Numerics;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// Keeps the next thing to do in sight once the first tutorial steps are done: every frame it asks
/// <see cref="NextGoal"/> for a goal, leads the guide line there and holds a bobbing arrow over it. While a
/// tutorial arrow of the shop is up the line follows that arrow instead; while a popup is open nothing shows.
/// </summary>
public sealed class NextGoalGuide : Behaviour
{
    /// <summary>Within this distance of the goal the player is there: the line goes, the arrow stays.</summary>
    public float arrivedDistance = 1.3f;
    /// <summary>Height of the arrow's tip over the goal.</summary>
    public float arrowHeight = 2.4f;
    /// <summary>The arrow held over the goal; made from the tutorial arrow's template when none is set.</summary>
    public SceneObject? arrow;

    private readonly NextGoal chooser = new();

    /// <summary>The goal chosen this frame.</summary>
    public Goal Current { get; private set; } = Goal.None;

    protected override void LateUpdate()
    {
        var goal = Goal.None;
        var player = Zem.PlayInfo.player.playerController;
        if (GameManager.CurrentPopup == null && player.IsLive())
            goal = chooser.Choose(Playground.CurrentShop, Infrastructure.Profile.Coins, player.BackPack, player.Transform.Position);
        Current = goal;

        if (goal.Kind == GoalKind.None)
        {
            ShowArrow(false, default);
            if (TutorialLine.Instance is { isActive: true }) TutorialLine.SetActiveState(false);
            return;
        }
        // A tutorial step has an arrow of its own.
        ShowArrow(goal.Kind != GoalKind.Tutorial, goal.Position);
        var from = player!.Transform.Position;
        float dx = goal.Position.X - from.X, dz = goal.Position.Z - from.Z;
        bool there = dx * dx + dz * dz < arrivedDistance * arrivedDistance;
        var line = TutorialLine.Instance;
        // The line lies flat at the height it starts from: a tray's spot may lie under the floor, hiding the line.
        float y = line.IsLive() ? line.Transform.Position.Y : goal.Position.Y;
        TutorialLine.SetDestination(new Vector3(goal.Position.X, y, goal.Position.Z));
        if (line.IsLive() && line.isActive == there) TutorialLine.SetActiveState(!there);
    }

    private void ShowArrow(bool show, Vector3 at)
    {
        if (show && !arrow.IsLive()) arrow = MakeArrow();
        if (!arrow.IsLive()) return;
        if (show) arrow.Transform.Position = at + new Vector3(0, arrowHeight, 0);
        if (arrow.ActiveSelf != show) arrow.SetActive(show);
    }

    private static SceneObject? MakeArrow()
    {
        var template = Resources.Load<SceneObject>("Shops/Parts/TutorialArrow");
        if (template == null) return null;
        var copy = EngineObject.Instantiate(template);
        copy.Name = "GoalArrow";
        copy.SetActive(false);
        return copy;
    }

    protected override void OnDisable() => ShowArrow(false, default);

    protected override void OnDestroy()
    {
        if (arrow.IsLive()) EngineObject.Destroy(arrow);
    }
}
