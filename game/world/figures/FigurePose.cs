using System.Numerics;
using System.Runtime.CompilerServices;
using Kolvex.Engine;

/// <summary>
/// Poses a figure from its animator once a frame, after the updates: bool "Walk" (or "IsWalking") bobs
/// the body with its steps and swings the arms; bool "Carry" (or "IsCarrying") reaches the parts named
/// "Arm…" forward, as if holding a stack; trigger "Celebrate" makes one hop with raised arms, timed by
/// the trigger's age.
/// </summary>
/// <remarks>
/// The figure is the object holding the animator. Gameplay and physics drive its position (a rigid body,
/// a navigation agent), so the pose never moves it: only its looks move, the child objects that carry
/// no behaviour (the carried stack and the guide line keep still). Each part is posed from the pose it
/// was authored in, so the motion never drifts and a figure at rest stands exactly as authored; when
/// game code moves a part itself, that becomes its new rest pose.
/// </remarks>
public class FigurePose : Behaviour
{
    public const string Walk = "Walk", IsWalking = "IsWalking", Carry = "Carry", IsCarrying = "IsCarrying", Celebrate = "Celebrate";
    public const float StepsPerSecond = 2.2f, BobHeight = 0.07f, HopHeight = 0.45f, HopTime = 0.55f;

    public Animator? animator;

    private sealed class Part(Transform transform, bool lifts, bool arm, bool left)
    {
        public readonly Transform Transform = transform;
        public readonly bool Lifts = lifts, Arm = arm, Left = left;
        public Vector3 RestPosition = transform.LocalPosition, WrittenPosition = transform.LocalPosition;
        public Quaternion RestRotation = transform.LocalRotation, WrittenRotation = transform.LocalRotation;
    }

    private readonly List<Part> parts = new();
    private bool collected;

    /// <summary>Gives the animator's figure its pose, once; figures are posed by whoever owns their animator.</summary>
    public static void Attach(Animator? animator)
    {
        if (!animator.IsLive() || animator.GetComponent<FigurePose>() != null) return;
        animator.SceneObject.AddComponent<FigurePose>().animator = animator;
    }

    public static void Attach(List<Animator> animators)
    {
        for (int i = 0; i < animators.Count; i++) Attach(animators[i]);
    }

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void OnDisable() => Rest();

    protected override void LateUpdate()
    {
        if (!collected) Collect();
        if (!animator.IsLive() || !animator.IsActiveAndEnabled)
        {
            Rest();
            return;
        }

        float speed = animator.Speed;
        float phase = (Time.GameTime * speed + PhaseOffset(animator)) * StepsPerSecond * MathF.PI;
        bool walking = animator.GetBool(Walk) || animator.GetBool(IsWalking);
        bool carrying = animator.GetBool(Carry) || animator.GetBool(IsCarrying);
        float hopAge = animator.TriggerAge(Celebrate) * (speed > 0 ? 1f : 0f);
        bool hopping = hopAge < HopTime;

        float lift = 0;
        if (walking) lift += MathF.Abs(MathF.Sin(phase)) * BobHeight;
        if (hopping) lift += MathF.Sin(MathF.PI * hopAge / HopTime) * HopHeight;
        // The lift is straight up in the world, whatever way the figure faces.
        var up = LocalUp(Transform);

        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (!p.Transform.IsLive()) continue;
            TakeOutsideMoves(p);
            if (p.Lifts) Write(p, lift == 0 ? p.RestPosition : p.RestPosition + up * lift);
            if (!p.Arm) continue;
            float pitch = 0; // degrees about X; negative swings the arm forward
            if (hopping) pitch = -150f * MathF.Sin(MathF.PI * hopAge / HopTime);
            else if (carrying) pitch = -80f;
            else if (walking) pitch = 28f * MathF.Sin(phase) * (p.Left ? 1f : -1f);
            Write(p, pitch == 0 ? p.RestRotation : Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Mathf.Deg2Rad), p.RestRotation));
        }
    }

    // The looks are the children without behaviours; arms may sit anywhere among them.
    private void Collect()
    {
        collected = true;
        var root = Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.GetComponent<Behaviour>() != null) continue;
            Add(child, lifts: true);
        }
    }

    private void Add(Transform t, bool lifts)
    {
        string name = t.SceneObject.Name;
        bool arm = name.StartsWith("Arm", StringComparison.Ordinal);
        if (lifts || arm) parts.Add(new Part(t, lifts, arm, name.EndsWith('L')));
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<Behaviour>() == null) Add(child, lifts: false);
        }
    }

    // Back to the authored pose: a frozen or pose-less figure stands as it was made.
    private void Rest()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (!p.Transform.IsLive()) continue;
            TakeOutsideMoves(p);
            if (p.Lifts) Write(p, p.RestPosition);
            if (p.Arm) Write(p, p.RestRotation);
        }
    }

    private static void TakeOutsideMoves(Part p)
    {
        var t = p.Transform;
        if (t.LocalPosition != p.WrittenPosition) p.RestPosition = p.WrittenPosition = t.LocalPosition;
        if (t.LocalRotation != p.WrittenRotation) p.RestRotation = p.WrittenRotation = t.LocalRotation;
    }

    private static void Write(Part p, Vector3 position)
    {
        if (p.Transform.LocalPosition == position) return;
        p.Transform.LocalPosition = position;
        p.WrittenPosition = p.Transform.LocalPosition;
    }

    private static void Write(Part p, Quaternion rotation)
    {
        if (p.Transform.LocalRotation == rotation) return;
        p.Transform.LocalRotation = rotation;
        p.WrittenRotation = p.Transform.LocalRotation;
    }

    private static Vector3 LocalUp(Transform t)
    {
        var d = t.InverseTransformDirection(Vector3.UnitY);
        var s = t.LossyScale;
        // A figure shrunk to nothing has no height to hop in.
        if (MathF.Abs(s.X) < 1e-6f || MathF.Abs(s.Y) < 1e-6f || MathF.Abs(s.Z) < 1e-6f) return Vector3.Zero;
        return d / s;
    }

    // Figures should not all step in time.
    private static float PhaseOffset(Animator a) => (RuntimeHelpers.GetHashCode(a) & 1023) / 1023f;
}
