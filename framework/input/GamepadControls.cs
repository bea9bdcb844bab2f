using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Feeds the first plugged-in gamepad into <see cref="InputManager"/>: the left stick into
/// <see cref="InputManager.JoystickLeft"/>, the right stick into <see cref="InputManager.JoystickRight"/>, and
/// the buttons into the named ones: South → Jump, West → Fire, East → Boost, North → Horn, right trigger →
/// Accelerate, left trigger → Break, shoulders → Left and Right. Lives on its own object, kept across scenes.
/// </summary>
public class GamepadControls : Behaviour
{
    /// <summary>Stick travel that counts as a touch on the joystick.</summary>
    public const float StickDeadZone = 0.15f;
    /// <summary>How far a trigger is pulled before its button is down.</summary>
    public const float TriggerPress = 0.5f;

    private static readonly (GamepadButton Pad, InputManager.ButtonType Button)[] Map =
    [
        (GamepadButton.South, InputManager.ButtonType.Jump), (GamepadButton.West, InputManager.ButtonType.Fire),
        (GamepadButton.East, InputManager.ButtonType.Boost), (GamepadButton.North, InputManager.ButtonType.Horn),
        (GamepadButton.LeftShoulder, InputManager.ButtonType.Left), (GamepadButton.RightShoulder, InputManager.ButtonType.Right),
    ];

    private readonly bool[] mapHeld = new bool[Map.Length];
    private bool accelerateHeld, breakHeld, leftDriven, rightDriven;
    private bool leftStepped, rightStepped;

    /// <summary>The world's feeder, made on first use.</summary>
    public static GamepadControls Ensure()
    {
        var g = SceneSingleton.FindOrCreate<GamepadControls>();
        if (g.SceneObject.Transform.Parent == null) DontDestroyOnLoad(g.SceneObject);
        return g;
    }

    protected override void Update()
    {
        int pad = Input.FirstGamepad;
        leftStepped = Stick(InputManager.JoystickLeft, pad < 0 ? Vector2.Zero : Input.GamepadLeftStick, ref leftDriven);
        rightStepped = Stick(InputManager.JoystickRight, pad < 0 ? Vector2.Zero : Input.GamepadRightStick, ref rightDriven);

        for (int i = 0; i < Map.Length; i++)
        {
            bool down = pad >= 0 && Input.GetGamepadButton(Map[i].Pad, pad);
            Hold(InputManager.Get(Map[i].Button), down, ref mapHeld[i]);
        }
        Hold(InputManager.Accelerate, pad >= 0 && Input.GetGamepadAxis(GamepadAxis.RightTrigger, pad) >= TriggerPress, ref accelerateHeld);
        Hold(InputManager.Break, pad >= 0 && Input.GetGamepadAxis(GamepadAxis.LeftTrigger, pad) >= TriggerPress, ref breakHeld);
    }

    // Presses while the stick is out of its dead zone; returns whether the pad drove it this frame.
    private static bool Stick(InputManager.Joystick j, Vector2 stick, ref bool driven)
    {
        bool active = stick.Length() > StickDeadZone;
        if (active)
        {
            if (!driven) j.Press();
            driven = true;
            j.horizontalValue = Math.Clamp(stick.X, -1f, 1f);
            j.verticalValue = Math.Clamp(stick.Y, -1f, 1f);
            return true;
        }
        if (!driven) return false;
        driven = false;
        j.Release();
        return true;
    }

    private static void Hold(InputManager.Button b, bool down, ref bool held)
    {
        if (down == held) return;
        held = down;
        if (down) b.Press(); else b.Release();
    }

    protected override void LateUpdate()
    {
        StepStick(InputManager.JoystickLeft, leftStepped);
        StepStick(InputManager.JoystickRight, rightStepped);
        for (int i = 0; i < Map.Length; i++) if (mapHeld[i] || InputManager.Get(Map[i].Button).isPointerUp) InputManager.Get(Map[i].Button).LateStep();
        if (accelerateHeld || InputManager.Accelerate.isPointerUp) InputManager.Accelerate.LateStep();
        if (breakHeld || InputManager.Break.isPointerUp) InputManager.Break.LateStep();
    }

    // A joystick the pad let go of comes to rest the way a released on-screen one does.
    private static void StepStick(InputManager.Joystick j, bool stepped)
    {
        if (!stepped) return;
        j.LateStep();
        if (j.IsIdle) j.horizontalValue = j.verticalValue = 0f;
    }
}
