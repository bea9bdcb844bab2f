using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// The scene's single guide line, drawn from the object it sits on (it moves with the avatar) to the
/// next thing to do. Arrows point it at themselves; the shop and the stations switch it off.
/// </summary>
public sealed class TutorialLine : Behaviour
{
    public LineRenderer? tutorialLine;
    public Vector3 destinationPoint;
    public bool isActive;

    /// <summary>The scene's guide line, found on first use; never created.</summary>
    public static TutorialLine? Instance => World.HasCurrent ? SceneSingleton.Find<TutorialLine>() : null;

    public static void SetDestination(Vector3 value)
    {
        var line = Instance;
        if (line.IsLive()) line.destinationPoint = value;
    }

    public static void SetActiveState(bool value)
    {
        var line = Instance;
        if (!line.IsLive()) return;
        line.isActive = value;
        if (line.tutorialLine.IsLive())
        {
            line.tutorialLine.SceneObject.SetActive(value);
            line.tutorialLine.Width = 2;
        }
        if (value) line.UpdateLine();
    }

    protected override void Awake()
    {
        // The first one awake stays the scene's.
        SceneSingleton.AdoptIfFirst(this);
    }

    protected override void OnDestroy() => SceneSingleton.Forget(this);

    protected override void Update()
    {
        if (isActive) UpdateLine();
    }

    private void UpdateLine()
    {
        if (!tutorialLine.IsLive()) return;
        var points = tutorialLine.Positions;
        if (points.Count != 2)
        {
            points.Clear();
            points.Add(Vector3.Zero);
            points.Add(Vector3.Zero);
        }
        tutorialLine.UseWorldSpace = true;
        points[0] = Transform.Position;
        points[1] = destinationPoint;
    }
}
