/*
 * Drives the avatar with faked touches, keys and a gamepad, and checks how it walks, turns and is
 * followed by the camera. The constructor starts the services and builds a player with its physics
 * parts. Tests that need the on-screen stick then build it with Joystick(). Input goes in through
 * InputFeed and takes effect as run.Host steps the manual clock, while the speed and turning tests
 * call player.Move directly and need no steps. Some tests change the shared gameplay
 * configuration, so the constructor saves those values and Dispose puts them back.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.Screens;

/// <summary>The floating joystick driven through the input feed, the avatar's walking and the camera rig.</summary>
public class AvatarAndJoystickTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("avatar");
    private readonly GameRun run;
    private readonly Zem.Movement movement;
    private readonly (float speed, float rotation) savedMovement;
    /// <summary>
    /// A copy, not a reference: tests clear and refill the configured list in place, so the old
    /// values must live elsewhere.
    /// </summary>
    private readonly List<float> savedSpeedLevels;
    private readonly PlayerController player;
    /// <summary>
    /// Null until a test calls Joystick(); tests that call player.Move directly leave it unset.
    /// </summary>
    private ScreenJoystick joystick = null!;

    // The joystick covers the lower half of a 540 x 960 screen; its canvas has no scaler, so a pixel is a unit.
    private static readonly Vector2 Press = new(270, 200);

    /// <summary>
    /// The services must have started before the configuration is read, and the values are saved
    /// before any test body can change them.
    /// </summary>
    public AvatarAndJoystickTests()
    {
        run = GameRun.StartServices(dataDir);
        var gameplay = Zem.Config.Gameplay;
        movement = gameplay.movement;
        savedMovement = (movement.basicSpeed, movement.rotationSpeed);
        savedSpeedLevels = new List<float>(gameplay.playerUpgradeLevels.playerSpeedLevelMultiplier);
        player = Avatar();
    }

    public void Dispose()
    {
        (movement.basicSpeed, movement.rotationSpeed) = savedMovement;
        // The list object is kept and only its contents are replaced, so anything already holding
        // it sees the restored levels.
        var levels = Zem.Config.Gameplay.playerUpgradeLevels.playerSpeedLevelMultiplier;
        levels.Clear();
        levels.AddRange(savedSpeedLevels);
        // Lets go of keys and pointers a test left down, so held input does not reach the next
        // one.
        InputFeed.ReleaseAll();
        GameRun.Finish(dataDir);
    }

    /// <summary>
    /// Builds the player at the origin facing +Z. PlayerController is added last, so the body,
    /// collider and animator it works with are already on the object. The capsule is centred at 0.8
    /// with a height of 1.6, so it spans 0 to 1.6 and its foot is at the object's origin.
    /// </summary>
    private static PlayerController Avatar()
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        o.Transform.Position = new Vector3(0, 0, 0);
        var body = o.AddComponent<Rigidbody>();
        body.Drag = 12f;
        var c = o.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0, 0.8f, 0);
        c.Radius = 0.4f;
        c.Height = 1.6f;
        o.AddComponent<Animator>();
        return o.AddComponent<PlayerController>();
    }

    /// <summary>
    /// Builds a canvas holding a joystick area anchored from (0, 0) to (1, 0.5), which is 540 x 480
    /// pixels here, and stores the result in the joystick field for Hold and the tests.
    /// </summary>
    private ScreenJoystick Joystick(ScreenJoystick.Shape shape = ScreenJoystick.Shape.Circle, bool moveBase = true)
    {
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var root = new SceneObject("Joystick", canvas.Transform, ui: true);
        // Kept inactive until shape, base and stick are assigned, so the joystick does not become
        // active half configured.
        root.SetActive(false);
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0.5f);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        // Fully transparent, so the area draws nothing while still carrying a graphic for the
        // pointer to hit.
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        var j = root.AddComponent<ScreenJoystick>();
        j.shape = shape;
        j.moveBase = moveBase;
        j.baseTransform = Part("Base", rect, 200);
        j.stickTransform = Part("Stick", rect, 80);
        root.SetActive(true);
        joystick = j;
        return j;
    }

    /// <summary>
    /// Both parts hang from the bottom centre of the area, at pixel x = 270. A screen point
    /// therefore becomes an anchored position by subtracting 270 from x and leaving y alone, which
    /// is how the tests derive their expected positions.
    /// </summary>
    private static RectTransform Part(string name, RectTransform parent, float size)
    {
        var o = new SceneObject(name, parent, ui: true);
        var r = (RectTransform)o.Transform;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
        r.AnchoredPosition = new Vector2(0, 150);
        r.SizeDelta = new Vector2(size, size);
        // Only the root should take the pointer; a part that took raycasts would lie between the
        // finger and the joystick area.
        o.AddComponent<Image>().RaycastTarget = false;
        return r;
    }

    /// <summary>
    /// Presses at Press and drags by offset, leaving the finger down. The steps between the two
    /// events let the joystick register the press first, so the offset is measured from that point.
    /// </summary>
    private void Hold(Vector2 offset)
    {
        InputFeed.PointerDown(Press);
        run.Host.Step(2);
        InputFeed.PointerMove(Press + offset);
        run.Host.Step(2);
    }

    /// <summary>
    /// Horizontal speed only; vertical motion is left out so that it cannot pass for walking.
    /// </summary>
    private float Speed() => new Vector2(player.RigidBody!.Velocity.X, player.RigidBody.Velocity.Z).Length();

    /// <summary>
    /// The edge lies between 9 and 11 units: 9 counts as held but moves nothing, 11 already gives
    /// the full pace. The walk is therefore on or off here, not proportional to the drag.
    /// </summary>
    [Fact]
    public void A_stick_inside_the_dead_zone_does_not_walk_and_one_just_past_it_walks_at_full_speed()
    {
        Joystick();
        Hold(new Vector2(9, 0));
        Assert.Equal(ScreenJoystick.State.Hold, joystick.state);
        run.Host.StepSeconds(0.5);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.False(player.playerAnimator!.GetBool("isRunning"));

        InputFeed.PointerMove(Press + new Vector2(11, 0));
        run.Host.StepSeconds(1.0);
        // Turned towards +X by now: measure the pace over the next half second.
        var from = player.Transform.Position;
        run.Host.StepSeconds(0.5);
        float pace = Vector3.Distance(from, player.Transform.Position) / 0.5f;
        // Level index 0 is the multiplier of a player without speed upgrades, and the avatar
        // factor has not been changed. The comparison is to one decimal because the pace is
        // measured from travelled distance.
        Assert.Equal(movement.basicSpeed * Zem.Config.Gameplay.playerUpgradeLevels.playerSpeedLevelMultiplier[0], pace, 1);
        Assert.True(player.playerAnimator.GetBool("isRunning"));
        Assert.True(Zem.Profile.Tutorial.showControler);
    }

    /// <summary>
    /// The range is 50 units. A drag of 80 overshoots by 30, so the base moves from x = 0 to 30 and
    /// the stick sits at 80, still 50 from the base. The direction reports the whole drag of 80,
    /// not the clamped part.
    /// </summary>
    [Fact]
    public void A_round_stick_dragged_past_its_range_pulls_the_base_along()
    {
        var j = Joystick();
        // Read before the press, because the base leaves its resting place as soon as the finger
        // goes down and must return there after release.
        var baseRest = j.baseTransform!.AnchoredPosition;
        Hold(new Vector2(80, 0));
        // Base and stick first jump to the finger, then the base follows by the 30 units beyond the range.
        var pressAt = new Vector2(Press.X - 270, Press.Y);
        Assert.Equal(pressAt.X + 30, j.baseTransform.AnchoredPosition.X, 3);
        Assert.Equal(pressAt.X + 80, j.stickTransform!.AnchoredPosition.X, 3);
        Assert.Equal(new Vector2(80, 0), j.direction);

        InputFeed.PointerUp(Press + new Vector2(80, 0));
        run.Host.Step(3);
        Assert.Equal((ScreenJoystick.State.Up, baseRest), (j.state, j.baseTransform.AnchoredPosition));
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    /// <summary>
    /// Each axis is limited to 50 on its own: a drag of (80, 20) gives (50, 20). Limiting the
    /// length instead would have shrunk y as well. The base jumps to the press point but does not
    /// follow the drag.
    /// </summary>
    [Fact]
    public void A_square_stick_without_a_moving_base_is_clamped_per_axis()
    {
        var j = Joystick(ScreenJoystick.Shape.Square, moveBase: false);
        Hold(new Vector2(80, 20));
        var centre = new Vector2(Press.X - 270, Press.Y);
        Assert.Equal(centre + new Vector2(50, 20), j.stickTransform!.AnchoredPosition);
        Assert.Equal(centre, j.baseTransform!.AnchoredPosition);
    }

    /// <summary>
    /// The finger ends at y = 900, well above the joystick area, which stops at 480. The release
    /// must still reach the joystick that took the press, or the avatar would walk on with no
    /// finger down.
    /// </summary>
    [Fact]
    public void Lifting_the_finger_outside_the_joystick_stops_the_walk()
    {
        var j = Joystick();
        Hold(new Vector2(0, 60));
        run.Host.StepSeconds(0.5);
        Assert.True(Speed() > 1f);
        InputFeed.PointerMove(new Vector2(270, 900));
        run.Host.Step(2);
        InputFeed.PointerUp(new Vector2(270, 900));
        run.Host.StepSeconds(0.5);
        Assert.Equal(ScreenJoystick.State.Up, j.state);
        Assert.True(Speed() < 0.05f, $"still moving at {Speed()}");
        Assert.False(player.playerAnimator!.GetBool("isRunning"));
    }

    /// <summary>
    /// 5 x 1.2 x 1.5 = 9. The stick points along +Z, the way the avatar already faces, so no
    /// turning mixes into the velocity and a single Move is enough.
    /// </summary>
    [Fact]
    public void Walking_speed_multiplies_the_base_speed_the_speed_level_and_the_avatar_factor()
    {
        movement.basicSpeed = 5f;
        var levels = Zem.Config.Gameplay.playerUpgradeLevels.playerSpeedLevelMultiplier;
        levels.Clear();
        levels.Add(1.2f);
        player.SetSpeedMultiplier(1.5f);
        player.Move(new Vector2(0, 1));
        Assert.Equal(new Vector3(0, 0, 9f), player.RigidBody!.Velocity, new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// At a rotation speed of 0.5 one Move turns the avatar 10 degrees. The first call plus eight
    /// more make nine, so the heading arrives at exactly 90.
    /// </summary>
    [Fact]
    public void The_avatar_turns_at_most_the_configured_rate_per_physics_step()
    {
        movement.rotationSpeed = 0.5f;
        player.Move(new Vector2(1, 0));
        Assert.Equal(10f, player.Transform.EulerAngles.Y, 2);
        for (int i = 0; i < 8; i++) player.Move(new Vector2(1, 0));
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 2);
        // The body always moves along the heading it has, not the stick's direction.
        Assert.Equal(0f, player.RigidBody!.Velocity.Z, 3);
    }

    [Fact]
    public void Arrow_keys_walk_the_avatar_through_the_same_code()
    {
        Joystick();
        InputFeed.KeyDown(Key.UpArrow);
        run.Host.StepSeconds(1.0);
        InputFeed.KeyUp(Key.UpArrow);
        run.Host.StepSeconds(0.5);
        Assert.True(player.Transform.Position.Z > 2f, $"walked to {player.Transform.Position}");
        Assert.True(Speed() < 0.05f);
    }

    /// <summary>
    /// The key press and the typed character are separate events in the feed. The field must
    /// receive the character while the held key is kept from the walking code.
    /// </summary>
    [Fact]
    public void Keys_typed_into_a_focused_text_field_do_not_walk_the_avatar()
    {
        Joystick();
        var fieldObject = new SceneObject("Name", joystick.Transform, ui: true);
        var field = fieldObject.AddComponent<InputField>();
        field.TextComponent = new SceneObject("Text", fieldObject.Transform, ui: true).AddComponent<Text>();
        run.Host.Step();
        // Focus has to be taken before the key goes down, otherwise the press would count as a
        // walking key.
        field.ActivateInputField();
        InputFeed.KeyDown(Key.W);
        InputFeed.CharTyped('w');
        run.Host.StepSeconds(0.5);
        InputFeed.KeyUp(Key.W);
        run.Host.Step();
        Assert.True(Speed() < 0.05f, $"walked at {Speed()}");
        Assert.Equal("w", field.Text);
    }

    [Fact]
    public void A_gamepad_stick_walks_the_avatar_through_the_same_code_and_unplugging_it_stops_the_walk()
    {
        Joystick();
        InputFeed.GamepadConnected(0);
        // No pointer touches the on-screen joystick here; the axis alone has to start the walk.
        InputFeed.GamepadAxis(0, GamepadAxis.LeftX, 0.7f);
        run.Host.StepSeconds(1.0);
        Assert.True(player.Transform.Position.X > 2f, $"walked to {player.Transform.Position}");
        Assert.True(player.playerAnimator!.GetBool("isRunning"));
        // The framework's controls see the same stick.
        Assert.Equal(0.7f, Kolvex.InputManager.JoystickLeft.horizontalValue, 3);
        Assert.True(Kolvex.InputManager.JoystickLeft.isPointerHold);

        // Capturing starts just before the unplugging, so only messages from the disconnect
        // onwards are looked at.
        using var logs = new global::Tests.Shared.LogCapture();
        InputFeed.GamepadDisconnected(0);
        run.Host.StepSeconds(0.5);
        Assert.True(Speed() < 0.05f, $"still moving at {Speed()}");
        Assert.False(player.playerAnimator.GetBool("isRunning"));
        Assert.Equal(0f, Kolvex.InputManager.JoystickLeft.horizontalValue);
        Assert.False(Kolvex.InputManager.JoystickLeft.isPointerDown);
        // Another test's lines may land here too, so only what names the walking code counts.
        Assert.DoesNotContain(logs.Lines.ToList(), l => l.Level >= LogLevel.Error
            && ((l.Text + l.StackTrace).Contains(nameof(ScreenJoystick)) || (l.Text + l.StackTrace).Contains(nameof(PlayerController)) || (l.Text + l.StackTrace).Contains("Gamepad")));
    }

    /// <summary>
    /// Three seconds let the easing settle to within 0.01 units of the target. The blend helpers
    /// are then checked directly with numbers small enough to follow by hand.
    /// </summary>
    [Fact]
    public void The_camera_rig_eases_to_the_avatar_plus_the_configured_offset()
    {
        var rig = new SceneObject("Main Camera") { Tag = "MainCamera" };
        rig.AddComponent<Camera>();
        var cam = rig.AddComponent<CameraController>();
        player.Transform.Position = new Vector3(4, 0, 7);
        run.Host.StepSeconds(3);
        var detail = Zem.Config.Gameplay.cameraPositions.playing;
        Assert.Equal(player.Transform.Position + detail.cameraPosition, rig.Transform.Position, new Vector3Comparer(0.01f));
        Assert.Equal(detail.cameraRotation.X, rig.Transform.EulerAngles.X, 1);

        // Each axis blends at its own rate, and angles turn the short way round.
        var v = CameraController.VectorLerp(Vector3.Zero, new Vector3(10, 10, 10), new Vector3(0.5f, 2f, -1f));
        // Rates are clamped to 0..1 per axis: 0.5 gives 5, 2 counts as 1 and gives 10, and -1
        // counts as 0 and gives 0.
        Assert.Equal(new Vector3(5, 10, 0), v);
        // From 10 to 350 the short way is -20 degrees, giving -10; the result is not wrapped back
        // to 350. In the next check the short way is +20, and a quarter of it gives 355.
        Assert.Equal(-10f, CameraController.LerpAngle(10f, 350f, 1f), 3);
        Assert.Equal(355f, CameraController.LerpAngle(350f, 10f, 0.25f), 3);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must share a hash code although their components differ, so
        /// one constant serves for all of them.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
