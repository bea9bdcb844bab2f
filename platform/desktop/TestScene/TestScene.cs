/*
 * Build assembles the whole scene in one call: camera and light, shapes, two animated figures,
 * line, particles and labels, then the screen UI and a world-space sign. The small helpers Shape,
 * Label, Box and UiText hold the shared setup, and Figure builds a body from Shape parts under one
 * root. After Build returns, the Celebrator and FrameCounter components it attached keep changing
 * the scene from their own Update methods.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>
/// A scene that shows every kind of drawing at once: a floor, lit shapes of every kind with blob
/// shadows, a figure, a line, particles, 3D text, a marker on +X and a frame counter.
/// </summary>
public static class TestScene
{
    /// <summary>"سلام دنیا" in joined presentation forms, in visual (left-to-right) order.</summary>
    public const string PersianHello = "\uFE8E\uFBFE\uFEE7\uFEA9 \uFEE1\uFEFC\uFEB3";

    /// <summary>Builds the scene; <paramref name="poseFigure"/> is how the program poses the figures from their animators (the drawing only shows them).</summary>
    public static void Build(World world, Action<Animator>? poseFigure = null)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = new Color(0.55f, 0.75f, 0.9f);
        // From here to the target the view drops 11 units over 9.3 forward, so it looks down at
        // about 50 degrees.
        camObj.Transform.Position = new Vector3(0, 11f, -8.5f);
        camObj.Transform.LookAt(new Vector3(0, 0, 0.8f));

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, 35, 0);
        sun.AddComponent<DirectionalLight>();

        Shape("Floor", PrimitiveShape.Plane, new Vector3(0, 0, 0), new Vector3(9, 1, 14), new Color(0.86f, 0.78f, 0.62f), shadow: false);
        // For the shapes standing on the floor, y is half the height, which puts their underside
        // at 0: 0.5 for this cube of height 1, 0.6 for the cylinder of 1.2, 0.8 for the capsule of
        // 1.6. Change height and y together.
        Shape("Cube", PrimitiveShape.Cube, new Vector3(-2.2f, 0.5f, 2.5f), Vector3.One, new Color(0.9f, 0.35f, 0.3f));
        Shape("Cylinder", PrimitiveShape.Cylinder, new Vector3(0, 0.6f, 3f), new Vector3(1, 1.2f, 1), new Color(0.3f, 0.6f, 0.9f));
        Shape("Sphere", PrimitiveShape.Sphere, new Vector3(2.2f, 0.5f, 2.5f), Vector3.One, new Color(0.95f, 0.8f, 0.25f));
        Shape("Cone", PrimitiveShape.Cone, new Vector3(-2.2f, 0.5f, -1f), Vector3.One, new Color(0.55f, 0.35f, 0.85f));
        Shape("Capsule", PrimitiveShape.Capsule, new Vector3(-0.8f, 0.8f, -2.5f), new Vector3(0.6f, 1.6f, 0.6f), new Color(0.3f, 0.8f, 0.5f));
        // The +X marker: a small red cube and its label on the right of the picture.
        Shape("MarkerPlusX", PrimitiveShape.Cube, new Vector3(2.9f, 0.2f, -0.5f), new Vector3(0.4f, 0.4f, 0.4f), new Color(0.85f, 0.1f, 0.1f));
        Label("+X", new Vector3(2.9f, 0.8f, -0.5f), 0.5f, new Color(0.6f, 0.05f, 0.05f));

        var walker = Figure(world, new Vector3(1.2f, 0, -1.5f));
        var anim = walker.AddComponent<Animator>();
        // Both flags are set before poseFigure runs, so a callback that reads the animator at once
        // sees a walking, carrying figure.
        anim.SetBool("Walk", true);
        anim.SetBool("Carry", true);
        poseFigure?.Invoke(anim);
        var hopper = Figure(world, new Vector3(-1.2f, 0, 0.6f), "Hopper");
        hopper.Transform.EulerAngles = new Vector3(0, 180, 0);
        // No flags are set on this animator; its movement comes from the Celebrate trigger.
        poseFigure?.Invoke(hopper.AddComponent<Animator>());
        // Celebrator looks up the Animator on its own object, so it belongs on the hopper itself
        // and not on a child.
        hopper.AddComponent<Celebrator>();

        var line = new SceneObject("Guide").AddComponent<LineRenderer>();
        line.Width = 0.12f;
        line.Color = new Color(0.2f, 0.5f, 1f, 0.9f);
        // The points lie 0.03 above the floor at y 0, so that the two surfaces do not fight over
        // the same depth.
        line.SetPositions(new[] { new Vector3(-3, 0.03f, -4), new Vector3(-1, 0.03f, -3.5f), new Vector3(0, 0.03f, -1), new Vector3(0, 0.03f, 2) });

        var sparks = new SceneObject("Sparks");
        // Just over the top of the cylinder, which ends at 0.6 + 1.2 / 2 = 1.2.
        sparks.Transform.Position = new Vector3(0, 1.25f, 3f);
        var em = sparks.AddComponent<ParticleEmitter>();
        // With a lifetime of 1.2 seconds this rate settles at about 30 * 1.2 = 36 live particles.
        em.RateOverTime = 30;
        em.Lifetime = 1.2f;
        em.StartSpeed = 2.2f;
        em.StartSize = 0.14f;
        em.StartColor = new Color(1f, 0.6f, 0.15f);
        em.Gravity = new Vector3(0, -3f, 0);
        // A first burst puts particles in the picture without waiting for the rate to build up; it
        // comes after the settings so that they apply to it.
        em.Emit(10);

        Label("Hello 3D", new Vector3(0, 2.6f, 3f), 0.55f, new Color(0.15f, 0.2f, 0.35f));
        // TextLayout draws code points from left to right as given, with no joining or reordering,
        // so a right-to-left string must come already shaped. These letters are outside the
        // atlas's starting set and have to be added through Require.
        Label(PersianHello, new Vector3(0, 2.0f, 3f), 0.45f, new Color(0.15f, 0.2f, 0.35f));

        BuildUi();
        // Same x and z as the sphere, whose top is at y 1.
        BuildWorldLabel(new Vector3(2.2f, 1.45f, 2.5f));
    }

    /// <summary>A world-space canvas: a small sign above the sphere, drawn facing the camera.</summary>
    private static void BuildWorldLabel(Vector3 at)
    {
        var o = new SceneObject("Sign", null, ui: true);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // The cast relies on ui: true above; an object with a plain Transform would throw here.
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = new Vector2(160, 50);
        rt.Position = at;
        // Turns canvas units into world units: 160 by 50 becomes 1.6 by 0.5.
        rt.LocalScale = new Vector3(0.01f);
        var bg = o.AddComponent<Image>();
        bg.Color = new Color(1f, 1f, 1f, 0.85f);
        bg.CornerRadius = 14;
        // UiText hangs from the parent's top edge, so a height of 40 placed 5 down in a sign of 50
        // leaves 5 above and below.
        var label = UiText("Price", rt, new Vector2(0, -5), new Vector2(150, 40), "$ 250", 30, TextAnchor.MiddleCenter);
        label.Color = new Color(0.1f, 0.45f, 0.15f);
    }

    /// <summary>A screen canvas: a rounded panel with a button, a Persian line and the frame counter.</summary>
    private static void BuildUi()
    {
        var canvasObj = new SceneObject("Canvas", null, ui: true);
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        // Sizes and offsets below are meant in these units: a panel 480 wide leaves 30 on each
        // side of 540.
        scaler.ReferenceResolution = new Vector2(540, 960);

        // Anchor and pivot are both top centre, so the panel's top edge sits 20 below the top of
        // the canvas.
        var panel = Box("Panel", canvasObj.Transform, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(480, 150), new Vector2(0.5f, 1f));
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Color = new Color(0.12f, 0.16f, 0.26f, 0.88f);
        panelImage.CornerRadius = 24;

        // The panel's three rows are placed by hand: 14 to 54, 58 to 98 and 102 to 136 below its
        // top, leaving 14 of its 150 at the bottom. A taller row means moving those under it.
        var title = UiText("Title", panel, new Vector2(0, -14), new Vector2(440, 40), "Kolvex Kitchen", 30, TextAnchor.UpperCenter);
        title.Color = Color.White;
        title.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
        var persian = UiText("Persian", panel, new Vector2(0, -58), new Vector2(440, 40), PersianHello, 30, TextAnchor.UpperCenter);
        persian.Color = new Color(1f, 0.85f, 0.4f);
        // Starts empty; FrameCounter writes the text in its first Update.
        var counter = UiText("FrameCounter", panel, new Vector2(0, -102), new Vector2(440, 34), "", 22, TextAnchor.UpperCenter);
        counter.Color = new Color(0.8f, 0.85f, 0.95f);
        // Without a Target, FrameCounter's Update returns early and the row would stay blank.
        counter.SceneObject.AddComponent<FrameCounter>().Target = counter;

        var button = Box("Button", canvasObj.Transform, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(260, 76), new Vector2(0.5f, 0f));
        var buttonImage = button.SceneObject.AddComponent<Image>();
        buttonImage.Color = new Color(0.2f, 0.7f, 0.3f);
        // Half the button's height of 76, which makes its ends full half circles.
        buttonImage.CornerRadius = 38;
        button.SceneObject.AddComponent<Button>();
        var label = UiText("Label", button, Vector2.Zero, new Vector2(240, 60), "Play", 34, TextAnchor.MiddleCenter);
        label.Color = Color.White;
        label.SceneObject.AddComponent<Outline>().EffectColor = new Color(0.05f, 0.3f, 0.1f, 0.9f);
        // UiText pins to the top centre; moving both anchors and the pivot to the middle, with the
        // position left at zero, centres the label on the button.
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = label.RectTransform.Pivot = new Vector2(0.5f);
    }

    private static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var rt = (RectTransform)new SceneObject(name, parent, ui: true).Transform;
        // Both anchors share one point, so the box does not stretch with its parent and SizeDelta
        // is its actual size.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Text UiText(string name, RectTransform parent, Vector2 position, Vector2 size, string value, int fontSize, TextAnchor align)
    {
        var rt = Box(name, parent, new Vector2(0.5f, 1f), position, size, new Vector2(0.5f, 1f));
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = align;
        // Texts take no pointer hits, so a press on the "Play" label reaches the button behind it.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Shadows are on unless the caller opts out. Figure opts out for head and arms, so a person
    /// gets a single blob, from the body.
    /// </summary>
    private static ShapeRenderer Shape(string name, PrimitiveShape kind, Vector3 pos, Vector3 size, Color color, bool shadow = true, Transform? parent = null)
        => ShapeRenderer.Create(name, parent, kind, pos, size, color, shadow);

    private static void Label(string text, Vector3 pos, float size, Color color)
    {
        var o = new SceneObject("Label " + text);
        o.Transform.Position = pos;
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
    }

    /// <summary>A little person: body, head, two arms; its parts are what walking and carrying move.</summary>
    internal static SceneObject Figure(World world, Vector3 at, string name = "Figure")
    {
        // The root has no Animator yet; a caller that wants movement adds one, as Build does.
        var root = new SceneObject(name);
        root.Transform.Position = at;
        var skin = new Color(0.98f, 0.8f, 0.65f);
        // Centre 0.55 with height 1.1 puts the feet at the root's own y, so the position passed in
        // is a point on the ground.
        Shape("Body", PrimitiveShape.Capsule, new Vector3(0, 0.55f, 0), new Vector3(0.55f, 1.1f, 0.45f), new Color(0.2f, 0.45f, 0.85f), parent: root.Transform);
        Shape("Head", PrimitiveShape.Sphere, new Vector3(0, 1.35f, 0), new Vector3(0.45f, 0.45f, 0.45f), skin, shadow: false, parent: root.Transform);
        var armL = Shape("ArmL", PrimitiveShape.Capsule, new Vector3(-0.36f, 0.95f, 0), new Vector3(0.16f, 0.6f, 0.16f), skin, shadow: false, parent: root.Transform);
        var armR = Shape("ArmR", PrimitiveShape.Capsule, new Vector3(0.36f, 0.95f, 0), new Vector3(0.16f, 0.6f, 0.16f), skin, shadow: false, parent: root.Transform);
        // Arms hang from the shoulder: the shape sits below the pivot.
        armL.Offset = armR.Offset = new Vector3(0, -0.25f, 0);
        // Raises the pivot from 0.95 to 1.15, offsetting most of the shape's drop of 0.25, so that
        // turning the arm swings it from near its upper end instead of its middle.
        armL.Transform.LocalPosition += new Vector3(0, 0.2f, 0);
        armR.Transform.LocalPosition += new Vector3(0, 0.2f, 0);
        return root;
    }
}
