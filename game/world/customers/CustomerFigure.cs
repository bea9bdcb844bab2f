using Kolvex.Engine;

/// <summary>
/// Shows a customer figure walking while its navigation agent moves: sets the animator's "Walk" flag, which
/// its <see cref="FigurePose"/> turns into steps.
/// </summary>
public class CustomerFigure : Behaviour
{
    public const string WalkParameter = "Walk";

    public NavAgent? agent;
    public Animator? animator;

    /// <summary>Speed above which the figure counts as walking.</summary>
    public float walkThreshold = 0.2f;

    protected override void Awake()
    {
        agent ??= GetComponent<NavAgent>();
        animator ??= GetComponent<Animator>();
        FigurePose.Attach(animator);
    }

    protected override void Update()
    {
        if (!agent.IsLive() || !animator.IsLive()) return;
        bool walking = agent.Velocity.LengthSquared() > walkThreshold * walkThreshold;
        if (animator.GetBool(WalkParameter) != walking) animator.SetBool(WalkParameter, walking);
    }
}
