using System.Numerics;
using System.Runtime.CompilerServices;
using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>
/// Turns a figure's animator parameters into motion of its parts at draw time; the scene itself is
/// never changed. The figure is the object holding the <see cref="Animator"/>; its parts are the
/// shapes on it and below it. Parameters read:
/// bool "Walk" (or "IsWalking"): the figure bobs with its steps and swings its arms;
/// bool "Carry" (or "IsCarrying"): parts named "Arm…" reach forward, as if holding a stack;
/// trigger "Celebrate": one hop with raised arms, timed by the trigger's age.
/// </summary>
internal sealed class FigureMotion
{
    public const string Walk = "Walk", IsWalking = "IsWalking", Carry = "Carry", IsCarrying = "IsCarrying", Celebrate = "Celebrate";
    public const float StepsPerSecond = 2.2f, BobHeight = 0.07f, HopHeight = 0.45f, HopTime = 0.55f;

    /// <summary>Clock of the motion (game seconds); the renderer sets it once per frame.</summary>
    public float Time { get; set; }

    public Matrix4x4 ShapeToWorld(ShapeRenderer s)
    {
        var anim = FindAnimator(s.Transform);
        if (anim == null || !anim.Enabled) return s.ShapeToWorld;
        float speed = anim.Speed;
        float phase = (Time * speed + PhaseOffset(anim)) * StepsPerSecond * MathF.PI;
        bool walking = anim.GetBool(Walk) || anim.GetBool(IsWalking);
        bool carrying = anim.GetBool(Carry) || anim.GetBool(IsCarrying);
        float hopAge = anim.TriggerAge(Celebrate) * (speed > 0 ? 1f : 0f);
        bool hopping = hopAge < HopTime;

        float lift = 0;
        if (walking) lift += MathF.Abs(MathF.Sin(phase)) * BobHeight;
        if (hopping) lift += MathF.Sin(MathF.PI * hopAge / HopTime) * HopHeight;

        var obj = s.SceneObject;
        var local = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Offset);
        if (obj.Name.StartsWith("Arm", StringComparison.Ordinal))
        {
            float pitch = 0; // degrees about X; negative swings the arm forward
            if (hopping) pitch = -150f * MathF.Sin(MathF.PI * hopAge / HopTime);
            else if (carrying) pitch = -80f;
            else if (walking) pitch = 28f * MathF.Sin(phase) * (obj.Name.EndsWith('L') ? 1f : -1f);
            if (pitch != 0) local *= Matrix4x4.CreateRotationX(pitch * Mathf.Deg2Rad);
        }
        var m = local * s.Transform.LocalToWorld;
        if (lift != 0) m *= Matrix4x4.CreateTranslation(0, lift, 0);
        return m;
    }

    /// <summary>Where the shape's shadow sits: under the figure, not under a hop.</summary>
    public Vector3 GroundPoint(ShapeRenderer s) => s.WorldCenter;

    private static Animator? FindAnimator(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var a = p.SceneObject.GetComponent<Animator>();
            if (a != null) return a;
        }
        return null;
    }

    // Figures should not all step in time.
    private static float PhaseOffset(Animator a) => (RuntimeHelpers.GetHashCode(a) & 1023) / 1023f;
}
