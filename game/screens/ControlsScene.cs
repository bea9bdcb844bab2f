/*
 * Builds a test screen in code and reports the state of its controls as text. Build creates the
 * camera and canvas first, then hangs the buttons, joystick, steering wheel and readout under the
 * canvas root, using Panel and Label for the shared layout work. The controls and the readout are
 * not linked to each other: ControlsReadout polls InputManager in LateUpdate and rewrites its text
 * from what it finds.
 */
using System.Globalization;
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// A scene that shows the framework's on-screen controls at work (<c>--controls-scene</c>): a joystick on the
/// left, a steering wheel on the right, the eight named buttons along the top, and a readout of what
/// <see cref="InputManager"/> reports, a plugged-in gamepad included.
/// </summary>
public static class ControlsScene
{
    public static void Build()
    {
        // The value is discarded; the property is read only for the effect of accessing it.
        _ = EventSystem.Current;
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();

        var canvasObject = new SceneObject("Canvas", null, ui: true);
        canvasObject.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        var root = (RectTransform)canvasObject.Transform;
        Panel(root, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.16f, 0.2f, 0.26f, 1)).RaycastTarget = false;

        var names = Enum.GetValues<InputManager.ButtonType>();
        for (int i = 0; i < names.Length; i++)
        {
            // Four columns centred at 0.125, 0.375, 0.625 and 0.875, in two rows: index 5 lands at
            // x 0.375, y 0.82. A ninth button would fall on top of index 4, since rows stop at
            // two.
            float x = 0.125f + (i % 4) * 0.25f, y = i < 4 ? 0.9f : 0.82f;
            var b = Panel(root, names[i].ToString(), new Vector2(x, y), new Vector2(x, y), Vector2.Zero, new Vector2(220, 110), new Color(0.3f, 0.45f, 0.7f, 1));
            var pressed = Panel((RectTransform)b.Transform, "Pressed", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(1, 0.8f, 0.3f, 1));
            pressed.RaycastTarget = false;
            Label((RectTransform)b.Transform, names[i].ToString(), 34);
            // Kept inactive while the component is added and filled, so it becomes active with
            // type and pressImage already set.
            b.SceneObject.SetActive(false);
            var sb = b.SceneObject.AddComponent<InputScreenButton>();
            sb.type = names[i];
            sb.pressImage = pressed.SceneObject;
            b.SceneObject.SetActive(true);
        }

        // The joystick's touch area is the lower left; the wheel sits lower right.
        var area = Panel(root, "JoystickArea", new Vector2(0, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(1, 1, 1, 0.06f));
        // Inactive for the same reason as the buttons: base, stick and range are all assigned
        // before the joystick goes live.
        area.SceneObject.SetActive(false);
        var joystick = area.SceneObject.AddComponent<InputScreenJoystick>();
        joystick.JoystickBase = Panel((RectTransform)area.Transform, "Base", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), new Color(1, 1, 1, 0.25f));
        // Half of the 300 side, which turns the square into a circle; the stick does the same with
        // 65 of 130.
        joystick.JoystickBase.CornerRadius = 150;
        joystick.JoystickBase.RaycastTarget = false;
        joystick.Stick = Panel((RectTransform)area.Transform, "Stick", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130), new Color(1, 1, 1, 0.8f));
        joystick.Stick.CornerRadius = 65;
        joystick.Stick.RaycastTarget = false;
        joystick.MovementRange = 110;
        area.SceneObject.SetActive(true);

        var wheelArea = Panel(root, "Steering", new Vector2(0.75f, 0.25f), new Vector2(0.75f, 0.25f), Vector2.Zero, new Vector2(420, 420), new Color(1, 1, 1, 0.06f));
        wheelArea.CornerRadius = 210;
        // A long bar rather than a disc, so its rotation can be seen; the surrounding area keeps
        // the touches because the bar is no raycast target.
        var wheel = Panel((RectTransform)wheelArea.Transform, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 360), new Color(0.95f, 0.6f, 0.2f, 1));
        wheel.RaycastTarget = false;
        var steering = wheelArea.SceneObject.AddComponent<InputScreenSteering>();
        steering.steeringTransform = (RectTransform)wheel.Transform;
        steering.steeringSpeed = 180;

        var readout = new SceneObject("Readout", root, ui: true);
        var r = (RectTransform)readout.Transform;
        // The band from 0.52 to 0.76 lies between the joystick area, which ends at 0.5, and the
        // lower button row centred at 0.82.
        r.AnchorMin = new Vector2(0.05f, 0.52f);
        r.AnchorMax = new Vector2(0.95f, 0.76f);
        r.OffsetMin = r.OffsetMax = Vector2.Zero;
        var text = readout.AddComponent<Text>();
        text.FontSize = 36;
        text.Color = Color.White;
        text.RaycastTarget = false;
        readout.AddComponent<ControlsReadout>().text = text;
    }

    /// <summary>
    /// With equal anchors, size is the panel's actual size; with anchors spread apart it is added
    /// to the span between them, so zero fills that span exactly. The corner radius of 16 is a
    /// default that callers may overwrite afterwards.
    /// </summary>
    private static Image Panel(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var o = new SceneObject(name, parent, ui: true);
        var r = (RectTransform)o.Transform;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = 16;
        return img;
    }

    /// <summary>
    /// Stretches over the whole parent and ignores raycasts, so a press on the words still reaches
    /// the button beneath.
    /// </summary>
    private static void Label(RectTransform parent, string value, int size)
    {
        var o = new SceneObject("Label", parent, ui: true);
        var r = (RectTransform)o.Transform;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.OffsetMin = r.OffsetMax = Vector2.Zero;
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        t.RaycastTarget = false;
    }
}

/// <summary>Writes what the virtual controls report, once a frame.</summary>
public sealed class ControlsReadout : Behaviour
{
    public Text? text;

    protected override void LateUpdate()
    {
        // Without a live text there is nowhere to write, so the frame is skipped.
        if (!text.IsLive()) return;
        var j = InputManager.JoystickLeft;
        var s = InputManager.Steering;
        // The invariant culture keeps the decimal point in every locale: 0.5 reads 0.50, never
        // 0,50.
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Joystick  {j.horizontalValue:0.00}, {j.verticalValue:0.00}  {State(j)}\nSteering  {s.totalAngle:0}°  {State(s)}\nGamepad  {(Input.AnyGamepad ? "connected" : "none")}\n");
        // Names of the buttons that are down go on the last line, which stays empty when none is.
        foreach (var b in Enum.GetValues<InputManager.ButtonType>())
            if (InputManager.Get(b).isPointerDown) line += b + " ";
        text.Value = line;
    }

    /// <summary>
    /// The order decides when several flags are set: hold wins over down, and down over up. With
    /// none set the result is empty.
    /// </summary>
    private static string State(InputManager.Button b) => b.isPointerHold ? "held" : b.isPointerDown ? "down" : b.isPointerUp ? "up" : "";
}
