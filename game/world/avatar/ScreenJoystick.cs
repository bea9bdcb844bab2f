using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// The floating on-screen joystick. A press places it under the finger, a drag moves the stick, and while it
/// is held past the dead zone the avatar walks that way on every physics step. Arrow keys and WASD, and a
/// gamepad's left stick, steer the avatar through the same walking code while the stick is not held.
/// </summary>
public class ScreenJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public enum State
    {
        Up = 0,
        Down = 1,
        Hold = 2,
    }

    public enum Shape
    {
        Circle = 0,
        Square = 1,
    }

    /// <summary>Below this share of the range the stick does not walk the avatar.</summary>
    public const float DeadZone = 0.2f;

    public float movementRange = 50f;
    public Shape shape;
    public bool hideOnRelease;
    public bool moveBase = true;
    public bool snapsToFinger = true;
    public RectTransform? baseTransform;
    public RectTransform? stickTransform;
    public State state = State.Up;
    public Vector2 direction;
    public Vector2 initialStickPosition;
    public Vector2 intermediateStickPosition;
    public Vector2 initialBasePosition;
    public Action<State>? onStateChanged;

    /// <summary>Whether the joystick steers in one world; a new world starts with it on.</summary>
    private sealed class Run
    {
        public bool isActive = true;
    }

    public IUiCamera? CurrentEventCamera { get; set; }

    /// <summary>The stick's offset as a share of the range (length 1 at the edge of a round range).</summary>
    public Vector2 Direction => movementRange > 0f ? direction / movementRange : Vector2.Zero;

    public State CurrentState => state;

    public static bool IsActive
    {
        get => World.Current.Services.Get<Run>().isActive;
        set => World.Current.Services.Get<Run>().isActive = value;
    }

    /// <summary>The scene's joystick, else a new one on a UI object named after the class.</summary>
    public static ScreenJoystick Instance
        => SceneSingleton.FindOrCreate(static () => new SceneObject(nameof(ScreenJoystick), null, ui: true).AddComponent<ScreenJoystick>());

    protected override void Awake()
    {
        // The first one awake stays the scene's.
        SceneSingleton.AdoptIfFirst(this);
        if (stickTransform is not null) initialStickPosition = stickTransform.AnchoredPosition;
        if (baseTransform is not null) initialBasePosition = baseTransform.AnchoredPosition;
        intermediateStickPosition = initialStickPosition;
        if (hideOnRelease) Hide(true);
    }

    protected override void OnDestroy() => SceneSingleton.Forget(this);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        direction = Vector2.Zero;
        if (snapsToFinger)
        {
            CurrentEventCamera = eventData.PressEventCamera ?? CurrentEventCamera;
            var screen = eventData.Position;
            if (stickTransform is not null) stickTransform.AnchoredPosition = ToAnchored(stickTransform, screen);
            if (baseTransform is not null) baseTransform.AnchoredPosition = ToAnchored(baseTransform, screen);
            if (stickTransform is not null) intermediateStickPosition = stickTransform.AnchoredPosition;
        }
        else
        {
            OnDrag(eventData);
        }
        if (hideOnRelease && IsActive) Hide(false);
        SetState(State.Down);
    }

    public void OnDrag(PointerEventData eventData)
    {
        CurrentEventCamera = eventData.PressEventCamera ?? CurrentEventCamera;
        if (stickTransform == null) return;
        var finger = ToAnchored(stickTransform, eventData.Position);
        stickTransform.AnchoredPosition = finger;
        var e = finger - intermediateStickPosition;
        float g = e.Length();

        bool inRange = shape == Shape.Circle
            ? g <= movementRange
            : MathF.Abs(e.X) <= movementRange && MathF.Abs(e.Y) <= movementRange;
        if (!inRange)
        {
            if (moveBase && snapsToFinger)
            {
                var shift = e / g * (g - movementRange);
                if (baseTransform is not null) baseTransform.AnchoredPosition += shift;
                intermediateStickPosition += shift;
            }
            else if (shape == Shape.Square)
            {
                var p = finger;
                if (MathF.Abs(e.X) > movementRange) p.X = intermediateStickPosition.X + MathF.Sign(e.X) * movementRange;
                if (MathF.Abs(e.Y) > movementRange) p.Y = intermediateStickPosition.Y + MathF.Sign(e.Y) * movementRange;
                stickTransform.AnchoredPosition = p;
            }
            else
            {
                stickTransform.AnchoredPosition = intermediateStickPosition + e / g * movementRange;
            }
        }
        direction = e;
        if (state != State.Hold) SetState(State.Hold);
    }

    public void OnPointerUp(PointerEventData eventData) => SetInactive();

    /// <summary>Lets go of the stick: back to rest, no direction, state Up.</summary>
    public void SetInactive()
    {
        direction = Vector2.Zero;
        if (stickTransform is not null) stickTransform.AnchoredPosition = initialStickPosition;
        if (baseTransform is not null) baseTransform.AnchoredPosition = initialBasePosition;
        intermediateStickPosition = initialStickPosition;
        if (hideOnRelease) Hide(true);
        SetState(State.Up);
    }

    public void Hide(bool isHidden)
    {
        if (baseTransform is not null) baseTransform.SceneObject.SetActive(!isHidden);
        if (stickTransform is not null) stickTransform.SceneObject.SetActive(!isHidden);
    }

    public void SetMovingController(bool active) => moveBase = active;

    protected override void FixedUpdate()
    {
        var player = Zem.PlayInfo.player.playerController;
        var dir = Direction;
        if (state == State.Hold && IsActive && dir.Length() > DeadZone)
        {
            Walk(player, dir);
        }
        else
        {
            // The keyboard, else a gamepad's left stick, steers through the same walking code while the stick is
            // not held. An unplugged pad reads as a stick at rest, so the avatar stops.
            // Letters typed into a text field are not steering.
            // While a popup is up its arrow keys move the focus; WASD still walks (out of an upgrade room, say).
            var keys = IsTyping() ? Vector2.Zero : Input.SteeringKeys(arrows: !Kolvex.UiKeyNavigation.TakesArrows);
            if (keys.Length() <= DeadZone) keys = Input.GamepadLeftStick;
            if (state != State.Hold && IsActive && keys.Length() > DeadZone) Walk(player, keys);
            else if (player.IsLive()) player.SetAnimatorToWalk(false);
        }
        if (!Input.GetMouseButton(0)) SetInactive();
    }

    private static bool IsTyping()
    {
        var selected = EventSystem.Current.Selected;
        return selected.IsLive() && selected.GetComponent<InputField>() is { IsFocused: true };
    }

    private static void Walk(PlayerController? player, Vector2 dir)
    {
        if (!player.IsLive()) return;
        float len = dir.Length();
        player.Move(len <= 0.00001f ? Vector2.Zero : dir / len);
        player.SetAnimatorToWalk(true);
    }

    private void SetState(State next)
    {
        state = next;
        onStateChanged?.Invoke(next);
    }

    /// <summary>A screen point as the anchored position of <paramref name="rect"/> in its parent's rectangle.</summary>
    private Vector2 ToAnchored(RectTransform rect, Vector2 screen)
    {
        if (rect.Parent is not RectTransform parent) return screen;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, CurrentEventCamera, out var local))
            return rect.AnchoredPosition;
        var pr = parent.Rect;
        var anchor = (rect.AnchorMin + rect.AnchorMax) * 0.5f;
        var anchorPoint = new Vector2(pr.X + anchor.X * pr.Width, pr.Y + anchor.Y * pr.Height);
        return local - anchorPoint;
    }
}
