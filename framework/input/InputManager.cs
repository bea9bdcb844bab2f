using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Named virtual controls that code can poll each frame: two joysticks, a steering wheel and eight buttons,
/// fed by the on-screen controls and by a gamepad. Every control has the same press state (down, held,
/// released this frame). The controls belong to the current world and are made on first use.
/// </summary>
public static class InputManager
{
    /// <summary>The press state every control carries.</summary>
    public class Button
    {
        public float pressTime;
        public bool isPointerDown;
        public bool isPointerHold;
        public bool isPointerUp;

        private int lastLateFrame = -1;

        public void Press()
        {
            isPointerUp = false;
            isPointerDown = true;
        }

        public void Release()
        {
            pressTime = 0f;
            isPointerUp = true;
            isPointerDown = false;
            isPointerHold = false;
        }

        /// <summary>
        /// The late-frame step: a control that is down becomes held and counts its time; a release is seen for one
        /// frame only. Runs once a frame however many feeders drive the control.
        /// </summary>
        public void LateStep(float deltaTime, int frame)
        {
            if (frame == lastLateFrame) return;
            lastLateFrame = frame;
            if (isPointerDown)
            {
                isPointerHold = true;
                pressTime += deltaTime;
            }
            isPointerUp = false;
        }

        /// <summary>The late-frame step of the current frame.</summary>
        public void LateStep() => LateStep(Time.DeltaTime, Time.FrameCount);
    }

    public class Joystick : Button
    {
        public float verticalValue;
        public float horizontalValue;

        /// <summary>Neither down, held nor released this frame.</summary>
        public bool IsIdle => !isPointerDown && !isPointerHold && !isPointerUp;
    }

    public class SteeringWheel : Button
    {
        /// <summary>Degrees turned by the last drag step.</summary>
        public float relativeAngle;
        /// <summary>Degrees turned since the touch began.</summary>
        public float totalAngle;
    }

    public enum ButtonType
    {
        Jump = 0,
        Fire = 1,
        Accelerate = 2,
        Boost = 3,
        Break = 4,
        Left = 5,
        Right = 6,
        Horn = 7,
    }

    public enum Hand
    {
        Left = 0,
        Right = 1,
    }

    private sealed class Controls
    {
        public readonly SteeringWheel steering = new();
        public readonly Joystick left = new(), right = new();
        public readonly Button[] buttons = [new(), new(), new(), new(), new(), new(), new(), new()];
    }

    private static Controls C
    {
        get
        {
            var services = World.Current.Services;
            if (services.TryGet<Controls>(out var c)) return c;
            c = services.Get<Controls>();
            GamepadControls.Ensure();
            return c;
        }
    }

    public static SteeringWheel Steering => C.steering;
    public static Joystick JoystickLeft => C.left;
    public static Joystick JoystickRight => C.right;
    public static Button Jump => C.buttons[(int)ButtonType.Jump];
    public static Button Fire => C.buttons[(int)ButtonType.Fire];
    public static Button Accelerate => C.buttons[(int)ButtonType.Accelerate];
    public static Button Boost => C.buttons[(int)ButtonType.Boost];
    public static Button Break => C.buttons[(int)ButtonType.Break];
    public static Button Left => C.buttons[(int)ButtonType.Left];
    public static Button Right => C.buttons[(int)ButtonType.Right];
    public static Button Horn => C.buttons[(int)ButtonType.Horn];

    /// <summary>The button of that name.</summary>
    public static Button Get(ButtonType type) => C.buttons[Math.Clamp((int)type, 0, 7)];

    public static Joystick Get(Hand hand) => hand == Hand.Right ? C.right : C.left;

    /// <summary>Makes the controls (and the gamepad's feeding of them) in a new world at startup, so a pad works from the first frame.</summary>
    [StartupHook(StartupPhase.AfterSceneLoad)]
    private static void MakeAtStartup() => _ = C;
}
