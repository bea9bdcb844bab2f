/*
 * Drives the on-screen button, joystick and steering wheel through their pointer handlers, and a
 * gamepad through InputFeed, then reads the outcome from InputManager. Each test that needs a
 * world creates a HeadlessHost first and moves time on with Step or StepSeconds, because hold,
 * release and turning depend on frames. Stick and Part build a joystick, and Drag presses it in
 * the middle and moves the pointer. Pointer positions are offsets from Centre, so the expected
 * numbers can be read as distances from the resting point.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

namespace Framework.Tests.Input;

public class OnScreenInputTests
{
    [Fact]
    public void A_button_reads_down_then_held_and_a_release_reads_up_for_one_late_pass()
    {
        var host = new HeadlessHost();
        var b = new InputManager.Button();
        b.Press();
        Assert.Equal((true, false, false), (b.isPointerDown, b.isPointerHold, b.isPointerUp));
        // A press alone reads as down but not held; hold comes with the late passes. Two passes of
        // 0.1 leave pressTime at 0.1, so only one of them is counted.
        b.LateStep(0.1f, 1);
        b.LateStep(0.1f, 1);
        Assert.Equal((true, true, false), (b.isPointerDown, b.isPointerHold, b.isPointerUp));
        Assert.Equal(0.1f, b.pressTime, 5);

        // Pressed and let go before the late pass: released until that pass, then quiet.
        var quick = new InputManager.Button();
        quick.Press();
        quick.Release();
        Assert.Equal((false, false, true), (quick.isPointerDown, quick.isPointerHold, quick.isPointerUp));
        quick.LateStep(0.1f, 2);
        Assert.Equal((false, false, false), (quick.isPointerDown, quick.isPointerHold, quick.isPointerUp));
        Assert.Equal(0f, quick.pressTime);
    }

    [Fact]
    public void A_screen_button_feeds_its_named_button_and_a_disabled_one_ignores_presses()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Jump", null, ui: true);
        // The object stays inactive until type and pressImage are set, so the component is fully
        // configured when it becomes active.
        o.SetActive(false);
        var pressed = new SceneObject("Pressed", o.Transform, ui: true);
        var button = o.AddComponent<InputScreenButton>();
        button.type = InputManager.ButtonType.Fire;
        button.pressImage = pressed;
        o.SetActive(true);
        host.Step();
        // The pressed image is hidden by the end of the first frame, while a press shows it at
        // once, with no step in between.
        Assert.False(pressed.ActiveSelf);
        button.OnPointerDown(new PointerEventData());
        Assert.True(InputManager.Fire.isPointerDown);
        Assert.True(pressed.ActiveSelf);
        host.Step();
        Assert.True(InputManager.Fire.isPointerHold);
        button.OnPointerUp(new PointerEventData());
        Assert.True(InputManager.Fire.isPointerUp);
        // The release is visible for one frame only; this step clears it.
        host.Step();
        Assert.False(InputManager.Fire.isPointerUp);

        // Fire is idle again at this point, so a false isPointerDown after the next press can only
        // mean that the press was ignored.
        button.intractable = false;
        button.OnPointerDown(new PointerEventData());
        Assert.False(InputManager.Fire.isPointerDown);
    }

    /// <summary>
    /// Builds a joystick that fills its canvas. The root is inactive while the options and the two
    /// images are assigned, so the component never becomes active half configured. Base and stick
    /// are siblings under the root, so the position of one does not include that of the other. A
    /// HeadlessHost must exist before the call, and the callers run one step before they drag.
    /// </summary>
    private static InputScreenJoystick Stick(InputScreenJoystick.JoystickShape shape, bool moveBase, InputScreenJoystick.AxisOption axes = InputScreenJoystick.AxisOption.Both, bool persistent = false)
    {
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var root = new SceneObject("Joystick", canvas.Transform, ui: true);
        root.SetActive(false);
        var rect = (RectTransform)root.Transform;
        // Anchors at the corners with zero offsets stretch the joystick over the whole canvas,
        // which puts its middle at the canvas's middle.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        var j = root.AddComponent<InputScreenJoystick>();
        j.shape = shape;
        j.MoveBase = moveBase;
        j.JoystickMoveAxis = axes;
        j.persistent = persistent;
        j.JoystickBase = Part("Base", rect);
        j.Stick = Part("Stick", rect);
        root.SetActive(true);
        return j;
    }

    /// <summary>
    /// Makes a 60 by 60 image anchored to the parent's middle, so its AnchoredPosition is (0, 0) at
    /// rest and shows directly how far it was moved.
    /// </summary>
    private static Image Part(string name, RectTransform parent)
    {
        var o = new SceneObject(name, parent, ui: true);
        var r = (RectTransform)o.Transform;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(60, 60);
        return o.AddComponent<Image>();
    }

    /// <summary>
    /// The middle of a 540 by 960 screen, where the joystick parts and the wheel rest.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Pressing exactly in the middle makes the drag distance equal to the offset given. No frame
    /// runs between the two events or after them, so a test that asserts straight away sees what
    /// the handlers did by themselves.
    /// </summary>
    private static void Drag(InputScreenJoystick j, Vector2 by)
    {
        j.OnPointerDown(new PointerEventData { Position = Centre });
        j.OnDrag(new PointerEventData { Position = Centre + by });
    }

    /// <summary>
    /// The expected numbers follow from a range of 50. In a circle, (60, 80) is 100 long and is
    /// scaled to (30, 40), which reads (0.6, 0.8). A square limits the axes separately, so (80, 30)
    /// becomes (50, 30) and reads (1, 0.6). With a moving base the stick follows the pointer to 80
    /// and the base trails at 80 - 50 = 30. The one-axis drags are exactly 50 long, so the circle
    /// shortens nothing and only the unused axis is dropped.
    /// </summary>
    public static TheoryData<InputScreenJoystick.JoystickShape, bool, InputScreenJoystick.AxisOption, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // shape, moveBase, axes, drag, stick, base, values
        { InputScreenJoystick.JoystickShape.Circle, true, InputScreenJoystick.AxisOption.Both, new(80, 0), new(80, 0), new(30, 0), new(1, 0) },
        { InputScreenJoystick.JoystickShape.Circle, false, InputScreenJoystick.AxisOption.Both, new(80, 0), new(50, 0), new(0, 0), new(1, 0) },
        { InputScreenJoystick.JoystickShape.Circle, false, InputScreenJoystick.AxisOption.Both, new(60, 80), new(30, 40), new(0, 0), new(0.6f, 0.8f) },
        { InputScreenJoystick.JoystickShape.Circle, false, InputScreenJoystick.AxisOption.Both, new(20, -10), new(20, -10), new(0, 0), new(0.4f, -0.2f) },
        { InputScreenJoystick.JoystickShape.Square, false, InputScreenJoystick.AxisOption.Both, new(60, 80), new(50, 50), new(0, 0), new(1, 1) },
        { InputScreenJoystick.JoystickShape.Square, false, InputScreenJoystick.AxisOption.Both, new(80, 30), new(50, 30), new(0, 0), new(1, 0.6f) },
        { InputScreenJoystick.JoystickShape.Circle, false, InputScreenJoystick.AxisOption.Horizontal, new(30, 40), new(30, 0), new(0, 0), new(0.6f, 0) },
        { InputScreenJoystick.JoystickShape.Circle, false, InputScreenJoystick.AxisOption.Vertical, new(30, -40), new(0, -40), new(0, 0), new(0, -0.8f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_joystick_keeps_its_stick_in_its_range_and_shape_and_reports_the_share_of_the_range(
        InputScreenJoystick.JoystickShape shape, bool moveBase, InputScreenJoystick.AxisOption axes, Vector2 drag, Vector2 stick, Vector2 basePos, Vector2 values)
    {
        var host = new HeadlessHost();
        var j = Stick(shape, moveBase, axes);
        host.Step();
        Drag(j, drag);
        var cmp = new Vector2Comparer(1e-3f);
        Assert.Equal(stick, j.Stick!.RectTransform.AnchoredPosition, cmp);
        Assert.Equal(basePos, j.JoystickBase!.RectTransform.AnchoredPosition, cmp);
        // Stick names no target, and the values arrive at JoystickLeft.
        Assert.Equal(values, new Vector2(InputManager.JoystickLeft.horizontalValue, InputManager.JoystickLeft.verticalValue), cmp);
        Assert.True(InputManager.JoystickLeft.isPointerDown);
    }

    /// <summary>
    /// A drag of 25 in a range of 50 reads 0.5. On release the stick image returns to the middle at
    /// once in both cases; only the reported value differs, going to 0 within two frames or staying
    /// at 0.5 when persistent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_release_a_joystick_reads_zero_two_frames_on_unless_it_is_persistent(bool persistent)
    {
        var host = new HeadlessHost();
        var j = Stick(InputScreenJoystick.JoystickShape.Circle, false, persistent: persistent);
        host.Step();
        Drag(j, new Vector2(25, 0));
        host.Step();
        j.OnPointerUp(new PointerEventData { Position = Centre + new Vector2(25, 0) });
        Assert.Equal(Vector2.Zero, j.Stick!.RectTransform.AnchoredPosition);
        Assert.True(InputManager.JoystickLeft.isPointerUp);
        host.Step(2);
        Assert.Equal(persistent ? 0.5f : 0f, InputManager.JoystickLeft.horizontalValue);
    }

    /// <summary>
    /// With y pointing up, going from right (1, 0) to down (0, -1) is a clockwise quarter turn and
    /// gives 90; the way up gives -90. A zero vector has no direction, and the result is 0 rather
    /// than NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, -1, 90)]
    [InlineData(1, 0, 0, 1, -90)]
    [InlineData(0, 1, 1, 0, 90)]
    [InlineData(1, 1, 1, 1, 0)]
    [InlineData(0, 0, 1, 0, 0)]
    public void The_wheel_angle_is_signed_clockwise_and_zero_without_a_direction(float fx, float fy, float tx, float ty, float degrees)
        => Assert.Equal(degrees, InputScreenSteering.SignedAngle(new Vector2(fx, fy), new Vector2(tx, ty)), 3);

    [Fact]
    public void The_wheel_turns_within_its_limit_and_back_to_straight_at_its_speed_after_release()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Wheel", canvas.Transform, ui: true);
        var rect = (RectTransform)o.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(200, 200);
        var wheel = o.AddComponent<InputScreenSteering>();
        wheel.steeringTransform = rect;
        wheel.steeringSpeed = 40f;
        wheel.maxSteeringAngle = 70f;
        host.Step();
        // The press is above the middle, so the drags to the right and then to the bottom are 90
        // degrees clockwise each.
        wheel.OnPointerDown(new PointerEventData { Position = Centre + new Vector2(0, 80) });
        // A quarter turn clockwise, then another: the wheel stops at its limit; the totals count all of it.
        wheel.OnDrag(new PointerEventData { Position = Centre + new Vector2(80, 0) });
        wheel.OnDrag(new PointerEventData { Position = Centre + new Vector2(0, -80) });
        // Clockwise is negative for the wheel but positive in InputManager.Steering. The 180
        // degrees are cut to the limit of 70 here, while relativeAngle keeps the 90 of a single
        // drag and totalAngle their sum.
        Assert.Equal(-70f, wheel.currentAngle, 3);
        Assert.Equal(90f, InputManager.Steering.relativeAngle, 3);
        Assert.Equal(180f, InputManager.Steering.totalAngle, 3);
        // At 40 degrees a second, 70 degrees take at most 1.75 seconds, so two seconds are enough
        // to reach the limit.
        host.StepSeconds(2);
        Assert.Equal(-70f, wheel.steeringAngle, 3);
        wheel.OnPointerUp(new PointerEventData());
        // The total is cleared by the release itself, while the wheel needs time to turn back.
        Assert.Equal(0f, InputManager.Steering.totalAngle);
        host.StepSeconds(1);
        // One second takes off 40 of the 70 degrees and leaves about 30; the margin of one degree
        // allows for frame steps. The next second could take off 40 more, so the exact 0 below
        // shows that the wheel stops at straight instead of overshooting.
        Assert.InRange(wheel.steeringAngle, -31f, -29f);
        host.StepSeconds(1);
        Assert.Equal(0f, wheel.steeringAngle);
    }

    [Fact]
    public void A_gamepad_drives_the_left_joystick_and_the_named_buttons_and_unplugging_releases_them()
    {
        var host = new HeadlessHost();
        _ = InputManager.Jump;
        host.Step();
        InputFeed.GamepadConnected(0);
        InputFeed.GamepadAxis(0, GamepadAxis.LeftX, -0.5f);
        InputFeed.GamepadAxis(0, GamepadAxis.LeftY, 0.25f);
        InputFeed.GamepadButtonDown(0, GamepadButton.South);
        InputFeed.GamepadAxis(0, GamepadAxis.RightTrigger, 0.9f);
        // Two frames, because hold is reported later than down. South drives Jump and the trigger
        // at 0.9 drives Accelerate; nothing here is meant for Fire.
        host.Step(2);
        Assert.Equal(new Vector2(-0.5f, 0.25f), new Vector2(InputManager.JoystickLeft.horizontalValue, InputManager.JoystickLeft.verticalValue));
        Assert.True(InputManager.JoystickLeft.isPointerHold);
        Assert.True(InputManager.Jump.isPointerHold);
        Assert.True(InputManager.Accelerate.isPointerDown);
        Assert.False(InputManager.Fire.isPointerDown);

        // No button-up or axis-to-zero event is sent first, so the disconnect alone has to release
        // what was held.
        InputFeed.GamepadDisconnected(0);
        host.Step();
        Assert.False(InputManager.Jump.isPointerDown);
        Assert.False(InputManager.Accelerate.isPointerDown);
        Assert.False(InputManager.JoystickLeft.isPointerDown);
        Assert.Equal(0f, InputManager.JoystickLeft.horizontalValue);
    }

    /// <summary>
    /// Compares by distance, because clamping and dividing leave small float errors. The hash is
    /// constant because two vectors within the tolerance count as equal and must then share a hash.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
