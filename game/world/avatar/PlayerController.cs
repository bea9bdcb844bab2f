using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// The player's avatar: walks along its own heading while the joystick is held, turns towards the stick at the
/// configured rate, carries the player's stack and trades goods with the trays it stands in.
/// </summary>
public class PlayerController : Behaviour
{
    public enum StateMode
    {
        Loading = 0,
        Playing = 1,
    }

    /// <summary>Where every shop puts the avatar when it loads (world x and z; the height is kept).</summary>
    public static readonly Vector2 StartPoint = new(-15f, 25f);

    public StateMode state = StateMode.Playing;
    public Rigidbody? rigidBody;
    public Transform? cameraTarget;
    public BackPack? backPack;
    public Animator? playerAnimator;
    public List<SceneObject> skins = new();
    public PersistentEvent onCapacityLevelUp = new();
    public PersistentEvent onOtherLevelUp = new();
    public PersistentEvent onRushHourStart = new();
    public PersistentEvent onRushHourEnd = new();
    public Quaternion targetRotation = Quaternion.Identity;
    public float speedMultiplier = 1f;

    public StateMode State { get => state; set => state = value; }
    public Rigidbody? RigidBody { get => rigidBody; set => rigidBody = value; }
    public Transform? CameraTarget { get => cameraTarget; set => cameraTarget = value; }
    public BackPack? BackPack => backPack;

    protected override void Awake()
    {
        rigidBody ??= GetComponent<Rigidbody>();
        backPack ??= GetComponentInChildren<BackPack>(true);
        playerAnimator ??= GetComponentInChildren<Animator>(true);
        FigurePose.Attach(playerAnimator);
        cameraTarget ??= Transform;
        Zem.PlayInfo.player.playerController = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Zem.PlayInfo.player.playerController, this)) Zem.PlayInfo.player.playerController = null;
    }

    /// <summary>Walks one physics step: turns towards <paramref name="direction"/> and moves along the new heading.</summary>
    public void Move(Vector2 direction)
    {
        var gameplay = Zem.Config.Gameplay;
        float speed = direction.Length() * gameplay.movement.basicSpeed * SpeedLevelMultiplier(gameplay) * speedMultiplier;

        var look = new Vector3(direction.X, 0f, direction.Y);
        if (look.LengthSquared() > 1e-12f) targetRotation = LookRotation(Vector3.Normalize(look));

        var t = Transform;
        float maxStep = gameplay.movement.rotationSpeed * Time.FixedDeltaTime * 1000f;
        t.Rotation = RotateTowards(t.Rotation, targetRotation, maxStep);

        var velocity = t.Forward * speed;
        if (rigidBody != null) rigidBody.Velocity = new Vector3(velocity.X, 0f, velocity.Z);

        Zem.Profile.Tutorial.showControler = true;
    }

    private static float SpeedLevelMultiplier(Zem.Gameplay gameplay)
    {
        var list = gameplay.playerUpgradeLevels.playerSpeedLevelMultiplier;
        int level = Zem.Profile.PlayerSpeedLevel;
        // A level table shorter than the saved level keeps its last step rather than stopping the avatar.
        if (list == null || list.Count == 0) return 1f;
        return list[Math.Clamp(level, 0, list.Count - 1)];
    }

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/>, with the world up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        float yaw = MathF.Atan2(forward.X, forward.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        if (angle <= 0f || dot > 0.999999f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public void SetAnimatorToWalk(bool shouldWalk)
    {
        if (playerAnimator == null) return;
        playerAnimator.SetBool("isRunning", shouldWalk);
        // The figure's pose turns "Walk" into the walking motion.
        playerAnimator.SetBool("Walk", shouldWalk);
    }

    public void SetCarryingAnimator(bool isCarriying)
    {
        if (playerAnimator == null) return;
        playerAnimator.SetBool("isCarrying", isCarriying);
        playerAnimator.SetBool("Carry", isCarriying);
    }

    /// <summary>Gives the tray one good of <paramref name="type"/> from the stack, when it has one and the tray has room.</summary>
    public void ProvideResources(MachineStorage target, Good.GoodType type)
    {
        if (backPack == null || target == null) return;
        if (!backPack.ContainsGoodOfType(type) || target.IsFull) return;
        var good = backPack.ProvideGood(type);
        if (good == null) return;
        target.StoreGood(good, Zem.Config.Gameplay.animations.ResourceStoreDuration, true);
    }

    /// <summary>Takes the tray's last good into the stack, when the stack has room and the tray is not empty.</summary>
    public void CollectResources(MachineStorage source)
    {
        if (backPack == null || source == null) return;
        if (backPack.IsFull || source.IsEmpty) return;
        var good = source.ProvideGood();
        if (good != null) backPack.StoreResources(good);
    }

    public void GoToStartPoint()
    {
        var p = Transform.Position;
        var target = new Vector3(StartPoint.X, p.Y, StartPoint.Y);
        Transform.Position = target;
        if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
    }

    public void SetSpeedMultiplier(float value)
    {
        speedMultiplier = value;
        if (value > 1f) onRushHourStart.Invoke();
        else onRushHourEnd.Invoke();
    }

    public void InvokeOnOtherLevelUpEvent() => onOtherLevelUp.Invoke();

    public void InvokeOnCapacityLevelUpEvent() => onCapacityLevelUp.Invoke();
}
