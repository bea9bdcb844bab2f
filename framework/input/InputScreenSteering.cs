using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// An on-screen steering wheel feeding <see cref="InputManager.Steering"/>: dragging round its centre turns it
/// (up to <see cref="maxSteeringAngle"/> either way); let go, it turns back to straight at <see cref="steeringSpeed"/>.
/// </summary>
public class InputScreenSteering : Base, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public RectTransform? steeringTransform;
    /// <summary>Degrees per second the wheel turns towards where the finger wants it.</summary>
    public float steeringSpeed = 10f;
    public float maxSteeringAngle = 70f;
    [NotCopied] public Vector2 lastPoint;
    [NotCopied] public float currentAngle;
    [NotCopied] public float steeringAngle;

    private IUiCamera? lastCamera;

    public static InputManager.SteeringWheel Wheel => InputManager.Steering;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        lastCamera = eventData.PressEventCamera ?? lastCamera;
        lastPoint = Local(eventData.Position);
        var w = Wheel;
        w.Press();
        w.relativeAngle = 0f;
        w.totalAngle = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var p = Local(eventData.Position);
        float a = SignedAngle(lastPoint, p);
        currentAngle = Math.Clamp(currentAngle - a, -maxSteeringAngle, maxSteeringAngle);
        lastPoint = p;
        var w = Wheel;
        w.relativeAngle = a;
        w.totalAngle += a;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        currentAngle = 0f;
        var w = Wheel;
        w.Release();
        w.relativeAngle = 0f;
        w.totalAngle = 0f;
    }

    protected override void Update()
    {
        steeringAngle = MoveTowards(steeringAngle, currentAngle, Time.DeltaTime * steeringSpeed);
        if (steeringTransform.IsLive()) steeringTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, steeringAngle * Mathf.Deg2Rad);
    }

    protected override void LateUpdate() => Wheel.LateStep();

    /// <summary>
    /// Degrees from <paramref name="from"/> to <paramref name="to"/> about the axis into the screen, so a clockwise turn
    /// is positive; 0 when either is too short to have a direction.
    /// </summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float lengths = from.Length() * to.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f);
        float angle = MathF.Acos(cos) * Mathf.Rad2Deg;
        // The cross product's z against the axis (0, 0, −1).
        float cross = from.X * to.Y - from.Y * to.X;
        return -cross >= 0f ? angle : -angle;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    // The touch in this control's own rectangle (which does not turn with the wheel).
    private Vector2 Local(Vector2 screen)
    {
        var rect = Transform as RectTransform;
        if (rect == null) return screen;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, lastCamera, out var local) ? local : lastPoint;
    }
}
