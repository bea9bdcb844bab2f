using System.Numerics;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The first scene of the game: the avatar, the camera rig and sun, the guide line, the playground the shops are
/// created in, the game object, the pause keeper, the main canvas and the event system. The program and the headless tests start
/// the game with the same builder (<c>FrameworkHost.Start(world, GameScene.Build)</c>).
/// </summary>
public static class GameScene
{
    public const string PlayerTag = "Player";

    public static void Build()
    {
        // The tuning is checked before anything is built: a broken asset stops start-up naming its file and field.
        _ = Zem.Config.Instance;
        var player = BuildAvatar();
        BuildCamera(player);
        BuildCanvas();
        BuildPlayground();
        UpgradeRoomPopups.Listen(World.Current);
        var game = new SceneObject("Game").AddComponent<Game>();
        // In menus the arrow keys move the focus; in the upgrade rooms' panels they keep walking (walking off
        // closes the panel) and Tab moves the focus instead.
        if (game.GetComponent<UiKeyNavigation>() is { } keys) keys.ArrowsIn = GamePause.IsMenu;
        new SceneObject("GamePause").AddComponent<GamePause>();
        // Pointer events are routed from the first frame on, before any screen exists.
        _ = EventSystem.Current;
        if (Application.CommandLine.Contains(LiveReload.Option)) LiveReload.Start(LiveReload.RepositoryResources());
    }

    private static PlayerController BuildAvatar()
    {
        var root = new SceneObject("Player") { Tag = PlayerTag };
        root.Transform.Position = new Vector3(PlayerController.StartPoint.X, 0f, PlayerController.StartPoint.Y);
        var body = root.AddComponent<Rigidbody>();
        // Strong damping: once the stick is let go the avatar comes to rest within a few steps.
        body.Drag = 12f;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Center = new Vector3(0f, 0.8f, 0f);
        collider.Radius = 0.4f;
        collider.Height = 1.6f;
        var animator = root.AddComponent<Animator>();
        // Waiters and customers step around the avatar; it is steered by the player, not by the navigation.
        root.AddComponent<NavObstacle>().Radius = collider.Radius;

        var shirt = new Color(0.93f, 0.36f, 0.25f);
        var skin = new Color(0.98f, 0.8f, 0.65f);
        Shape("Body", root.Transform, PrimitiveShape.Capsule, new Vector3(0, 0.55f, 0), new Vector3(0.6f, 1.1f, 0.5f), shirt, shadow: true);
        Shape("Head", root.Transform, PrimitiveShape.Sphere, new Vector3(0, 1.38f, 0), new Vector3(0.48f, 0.48f, 0.48f), skin);
        Shape("Cap", root.Transform, PrimitiveShape.Cylinder, new Vector3(0, 1.58f, 0.02f), new Vector3(0.42f, 0.14f, 0.42f), Color.White);
        var armL = Shape("ArmL", root.Transform, PrimitiveShape.Capsule, new Vector3(-0.38f, 1.15f, 0), new Vector3(0.16f, 0.6f, 0.16f), skin);
        var armR = Shape("ArmR", root.Transform, PrimitiveShape.Capsule, new Vector3(0.38f, 1.15f, 0), new Vector3(0.16f, 0.6f, 0.16f), skin);
        armL.Offset = armR.Offset = new Vector3(0, -0.25f, 0);
        // Boards, machines and seated customers may stand between the camera and the avatar: it shows through them.
        foreach (var shape in root.GetComponentsInChildren<ShapeRenderer>(true)) shape.ShowsThroughOccluders = true;

        // The carried stack rides in front of the chest, so the goods stay in sight from above.
        var stack = new SceneObject("Stack", root.Transform);
        stack.Transform.LocalPosition = new Vector3(0f, 0.95f, 0.45f);
        var backPack = stack.AddComponent<BackPack>();
        backPack.height = 8;
        backPack.spacing = new Vector2(0.5f, 0.3f);
        var full = new SceneObject("FullIndicator", root.Transform);
        full.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        var fullText = full.AddComponent<TextMesh>();
        fullText.Text = "MAX";
        fullText.Size = 0.45f;
        fullText.Color = new Color(0.9f, 0.2f, 0.15f);
        fullText.OutlineWidth = 0.09f;
        full.AddComponent<LocalTextMesh>().stringKey = "world.max";
        full.SetActive(false);
        backPack.capacityFullIndicator = full;

        // The guide line starts at the avatar's feet, so it moves with it.
        var guide = new SceneObject("TutorialLine", root.Transform);
        guide.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var lineObject = new SceneObject("Line", guide.Transform);
        var line = lineObject.AddComponent<LineRenderer>();
        line.Width = 0.25f;
        line.Color = new Color(1f, 0.86f, 0.25f, 0.55f);
        line.SetPositions(new[] { Vector3.Zero, Vector3.Zero });
        guide.AddComponent<TutorialLine>().tutorialLine = line;
        // After the first steps the line keeps leading to the next goal.
        guide.AddComponent<NextGoalGuide>();

        var controller = root.AddComponent<PlayerController>();
        controller.rigidBody = body;
        controller.backPack = backPack;
        controller.playerAnimator = animator;
        controller.cameraTarget = root.Transform;
        return controller;
    }

    private static void BuildCamera(PlayerController player)
    {
        var rig = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var detail = Zem.Config.Gameplay.cameraPositions.playing;
        rig.Transform.Position = player.Transform.Position + detail.cameraPosition;
        rig.Transform.EulerAngles = detail.cameraRotation;
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        // A landscape or large window shows more of the shop round the portrait view, never less.
        cam.ShowsAtLeastReference = true;
        cam.ClearColor = new Color(0.52f, 0.74f, 0.86f);
        rig.AddComponent<CameraController>();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();
    }

    private static void BuildCanvas()
    {
        var canvasObject = new SceneObject("Canvas", null, ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<GameCanvas>();
    }

    private static void BuildPlayground()
    {
        var root = new SceneObject("Playground");
        var environment = new SceneObject("Environment", root.Transform);
        root.AddComponent<Playground>().environmentTransform = environment.Transform;
    }

    private static ShapeRenderer Shape(string name, Transform parent, PrimitiveShape kind, Vector3 at, Vector3 size, Color color, bool shadow = false)
        => ShapeRenderer.Create(name, parent, kind, at, size, color, shadow);
}
