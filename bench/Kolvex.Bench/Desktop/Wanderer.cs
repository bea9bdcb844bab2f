using System.Numerics;
using Kolvex.Engine;

namespace Kolvex.Bench;

/// <summary>A figure of the crowd: walks its navigation agent from one point of the shop to the next, for ever.</summary>
internal sealed class Wanderer : Behaviour
{
    public List<Vector3> Points = new();
    public int Next;
    public bool Carrying;

    private NavAgent? agent;
    private Animator? animator;

    protected override void Start()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>();
        if (animator.IsLive()) animator.SetBool(FigurePose.Carry, Carrying);
        Go();
    }

    protected override void Update()
    {
        if (!agent.IsLive()) return;
        if (agent.RemainingDistance < 0.4f) Go();
        if (animator.IsLive()) animator.SetBool(FigurePose.Walk, agent.Velocity.LengthSquared() > 0.01f);
    }

    private void Go()
    {
        if (Points.Count == 0) return;
        Next = (Next + 1) % Points.Count;
        agent!.SetDestination(Points[Next]);
    }
}
