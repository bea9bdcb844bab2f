/*
 * Turns a finger's drag into the two axis values of a shared joystick, each from -1 to 1. Awake
 * records the resting positions, and a snapping press moves the centre, kept in
 * intermediateStickPosition, to the finger. OnDrag limits the stick around that centre and writes
 * the values. Release puts both images back but leaves the values alone; LateUpdate clears them
 * once the released state has passed.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// An on-screen joystick feeding <see cref="InputManager.JoystickLeft"/> or <see cref="InputManager.JoystickRight"/>:
/// the stick follows the finger within <see cref="MovementRange"/> (a circle or a square), and the values are
/// the stick's offset from the centre as a share of the range.
/// </summary>
public class InputScreenJoystick : Base, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public enum JoystickShape
    {
        Circle = 0,
        Square = 1,
    }

    public enum AxisOption
    {
        Horizontal = 1,
        Vertical = 2,
        Both = 3,
    }

    public InputManager.Hand hand = InputManager.Hand.Left;
    public float MovementRange = 50f;
    public JoystickShape shape = JoystickShape.Circle;
    public bool HideOnRelease;
    public bool MoveBase = true;
    public bool SnapsToFinger = true;
    public bool persistent;
    public AxisOption JoystickMoveAxis = AxisOption.Both;
    public Image? JoystickBase;
    public Image? Stick;

    [NotCopied] public Vector2 initialStickPosition, initialBasePosition, intermediateStickPosition;
    /// <summary>
    /// Set in Awake from MovementRange; changing the range later moves the stick's limit but not
    /// this scale.
    /// </summary>
    private float inverseRange = 1f / 50f;
    private IUiCamera? lastCamera;
    private InputManager.Joystick? joystick;

    public InputManager.Joystick Joystick => joystick ??= InputManager.Get(hand);

    protected override void Awake()
    {
        base.Awake();
        joystick = InputManager.Get(hand);
        if (Stick.IsLive()) initialStickPosition = Stick.RectTransform.AnchoredPosition;
        if (JoystickBase.IsLive()) initialBasePosition = JoystickBase.RectTransform.AnchoredPosition;
        intermediateStickPosition = initialStickPosition;
        // A range of zero or less gives a scale of 0, so the values stay 0 and nothing is divided
        // by zero.
        inverseRange = MovementRange > 0f ? 1f / MovementRange : 0f;
        if (HideOnRelease) Show(false);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        lastCamera = eventData.PressEventCamera ?? lastCamera;
        if (SnapsToFinger)
        {
            if (Stick.IsLive()) Stick.RectTransform.AnchoredPosition = ToAnchored(Stick.RectTransform, eventData.Position);
            if (JoystickBase.IsLive()) JoystickBase.RectTransform.AnchoredPosition = ToAnchored(JoystickBase.RectTransform, eventData.Position);
            // The touch becomes the centre, so a snapping press leaves the values as they are
            // until a drag. Without snapping, OnDrag runs at once and measures from the resting
            // centre.
            if (Stick.IsLive()) intermediateStickPosition = Stick.RectTransform.AnchoredPosition;
        }
        else OnDrag(eventData);
        Joystick.Press();
        if (HideOnRelease) Show(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        lastCamera = eventData.PressEventCamera ?? lastCamera;
        if (!Stick.IsLive()) return;
        var stick = Stick.RectTransform;
        var p = ToAnchored(stick, eventData.Position);
        // A locked axis takes the centre's coordinate, which makes its offset and its value 0.
        if ((JoystickMoveAxis & AxisOption.Horizontal) == 0) p.X = intermediateStickPosition.X;
        if ((JoystickMoveAxis & AxisOption.Vertical) == 0) p.Y = intermediateStickPosition.Y;
        stick.AnchoredPosition = p;
        var d = p - intermediateStickPosition;
        float len = d.Length();
        float range = MovementRange;
        bool outOfRange = shape == JoystickShape.Circle ? len > range : MathF.Abs(d.X) > range || MathF.Abs(d.Y) > range;
        if (outOfRange)
        {
            if (MoveBase && SnapsToFinger)
            {
                // The centre trails the finger by the excess only: with a range of 50 and the
                // finger 80 to the right, base and centre move 30, leaving an offset of 50 and a
                // value of 1.
                var shift = d / len * (len - range);
                if (JoystickBase.IsLive()) JoystickBase.RectTransform.AnchoredPosition += shift;
                intermediateStickPosition += shift;
            }
            else if (shape == JoystickShape.Square)
            {
                // Each axis is limited alone, so corners are reachable: range 50 and offset (80,
                // 30) give (50, 30), values 1 and 0.6.
                if (MathF.Abs(d.X) > range) p.X = intermediateStickPosition.X + MathF.Sign(d.X) * range;
                if (MathF.Abs(d.Y) > range) p.Y = intermediateStickPosition.Y + MathF.Sign(d.Y) * range;
                stick.AnchoredPosition = p;
            }
            else stick.AnchoredPosition = intermediateStickPosition + d / len * range;
        }
        var s = stick.AnchoredPosition;
        Joystick.horizontalValue = Math.Clamp((s.X - intermediateStickPosition.X) * inverseRange, -1f, 1f);
        Joystick.verticalValue = Math.Clamp((s.Y - intermediateStickPosition.Y) * inverseRange, -1f, 1f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Stick.IsLive()) Stick.RectTransform.AnchoredPosition = initialStickPosition;
        if (JoystickBase.IsLive()) JoystickBase.RectTransform.AnchoredPosition = initialBasePosition;
        intermediateStickPosition = initialStickPosition;
        Joystick.Release();
        if (HideOnRelease) Show(false);
    }

    protected override void LateUpdate()
    {
        var j = Joystick;
        j.LateStep();
        // LateStep has just ended the release, so a let-go joystick is idle here and returns to 0;
        // persistent keeps its last values. A press from another feeder keeps it from being idle.
        if (!persistent && j.IsIdle) j.horizontalValue = j.verticalValue = 0f;
    }

    private void Show(bool shown)
    {
        if (JoystickBase.IsLive()) JoystickBase.SceneObject.SetActive(shown);
        if (Stick.IsLive()) Stick.SceneObject.SetActive(shown);
    }

    /// <summary>A screen point as the anchored position of <paramref name="rect"/> in its parent's rectangle.</summary>
    private Vector2 ToAnchored(RectTransform rect, Vector2 screen)
    {
        if (rect.Parent is not RectTransform parent) return screen;
        // When the point cannot be converted, the current position is returned and the image stays
        // put.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, lastCamera, out var local)) return rect.AnchoredPosition;
        var pr = parent.Rect;
        var anchor = (rect.AnchorMin + rect.AnchorMax) * 0.5f;
        // Anchored positions count from the anchor, the midpoint if the anchors are spread: with a
        // parent from -100 to 100 and anchor 0, local x -60 becomes 40.
        return local - new Vector2(pr.X + anchor.X * pr.Width, pr.Y + anchor.Y * pr.Height);
    }
}
