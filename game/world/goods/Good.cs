using System.Collections;
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// One visible item of the shop economy. A good belongs to one holder at a time (a tray, a stack, a building):
/// it is a child of the holder's transform, and moves between holders by short flights in an arc.
/// </summary>
public class Good : Behaviour
{
    public enum GoodType
    {
        UnPacked = 0,
        Packed = 1,
        Money = 2,
    }

    public GoodType type;
    public PersistentEvent onStartMoving = new();
    public PersistentEvent onEndMoving = new();
    public AutoRotateAlways? autoRotate;
    public Routine movementRoutine;

    private static readonly WaitForSecondsRealtime SettleDelay = new(1f);
    private bool isMoving;

    /// <summary>The template this good is a copy of: the shop's pool gives it out again only for that template.</summary>
    internal Component? madeFrom;

    public GoodType Type { get => type; set => type = value; }

    /// <summary>A flight is on its way (the good has not reached its place yet).</summary>
    public bool IsMoving => isMoving;

    /// <summary>A new good of <paramref name="goodType"/> from the current shop's goods, under <paramref name="parent"/>; null when the shop has no such good.</summary>
    public static Good? Create(Transform parent, GoodType goodType) => Zem.Factory.Goods.Create<Good>(parent, (int)goodType);

    /// <summary>
    /// Done with a good no holder has any more (eaten, collected, dropped with its stack): the current shop keeps
    /// it for its next good of the kind, or it is destroyed.
    /// </summary>
    public static void Release(Good? good)
    {
        if (!good.IsLive()) return;
        var shop = Playground.CurrentShop;
        if (shop.IsLive()) GoodPool.Of(shop).Put(good);
        else Destroy(good.SceneObject);
    }

    // Put away mid-flight or mid-settle: the flight's routine ends with the object switched off.
    internal void OnPutAway()
    {
        StopRoutine(movementRoutine);
        movementRoutine = default;
        isMoving = false;
        if (autoRotate.IsLive()) autoRotate.Stop();
    }

    // Back in play: turning again as a new copy does from its first frame.
    internal void OnReused()
    {
        if (autoRotate.IsLive() && autoRotate.autoStart) autoRotate.Play(true);
    }

    /// <summary>Flies into the next free place of a tray.</summary>
    public void MoveToStorage(MachineStorage machineStorage, float duration)
        => Fly(machineStorage.Transform, machineStorage.newItemTargetLocalPosition(), machineStorage.StoredItemsRotation, duration, false);

    /// <summary>Flies into the next free place of the avatar's stack.</summary>
    public void MoveToBackPack()
    {
        var avatar = Zem.PlayInfo.player.playerController as PlayerController;
        var backPack = avatar.IsLive() ? avatar.BackPack : null;
        if (backPack.IsLive()) MoveToBackPack(backPack);
    }

    /// <summary>Flies into the next free place of <paramref name="backPack"/>.</summary>
    public void MoveToBackPack(BackPack backPack)
        => Fly(backPack.Transform, backPack.newItemTargetLocalPosition(), backPack.StoredItemsRotation, Zem.Config.Gameplay.animations.ResourceStoreDuration, false);

    /// <summary>Flies into the next free place of a waiter's stack.</summary>
    public void MoveToBotBackPack(WaiterBackPack waiterBackPack)
        => Fly(waiterBackPack.Transform, waiterBackPack.newItemTargetLocalPosition(), waiterBackPack.StoredItemsRotation, Zem.Config.Gameplay.animations.ResourceStoreDuration, false);

    /// <summary>Flies into the middle of a building and vanishes there.</summary>
    public void ConsumeInBuilding(Upgradable machine, float duration)
        => Fly(machine.Transform, Vector3.Zero, Vector3.Zero, duration, true);

    /// <summary>Flies to <paramref name="offset"/> in the building's space (a seated customer) and vanishes there.</summary>
    public void ConsumeInCustomer(Upgradable machine, Vector3 offset, float duration)
        => Fly(machine.Transform, offset, Vector3.Zero, duration, true);

    private void Fly(Transform targetParent, Vector3 targetLocalPosition, Vector3 targetLocalRotation, float duration, bool destroyAtEnd)
    {
        StopRoutine(movementRoutine);
        isMoving = false;
        // One flight object per good, set up again for each flight: goods fly all day long.
        flight ??= new Flight(this);
        flight.Begin(targetParent, targetLocalPosition, targetLocalRotation, duration, destroyAtEnd);
        movementRoutine = StartRoutine(flight);
    }

    /// <summary>
    /// The flight: straight in the holder's space with the configured curve added to the height, one step per
    /// drawn frame. Each step advances by the physics step length, so a flight's length in frames does not
    /// depend on the frame rate.
    /// </summary>
    public IEnumerator IMoveToTarget(Transform targetParent, Vector3 targetLocalPosition, Vector3 targetLocalRotation, float duration, bool destroyAtEnd)
    {
        var f = new Flight(this);
        f.Begin(targetParent, targetLocalPosition, targetLocalRotation, duration, destroyAtEnd);
        return f;
    }

    private Flight? flight;

    // IMoveToTarget as a reusable routine: the steps of the flight, then the settle delay.
    private sealed class Flight(Good good) : IEnumerator
    {
        private Transform? targetParent;
        private Vector3 targetPosition, targetRotation, startPosition, startAngles;
        private float duration, lerpTime;
        private bool destroyAtEnd;
        private AnimationCurve? curve;
        private int phase;

        public object? Current { get; private set; }

        public void Begin(Transform parent, Vector3 position, Vector3 rotation, float seconds, bool destroy)
        {
            targetParent = parent;
            targetPosition = position;
            targetRotation = rotation;
            duration = seconds;
            destroyAtEnd = destroy;
            phase = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var t = good.Transform;
            switch (phase)
            {
                case 0:
                    good.isMoving = true;
                    good.onStartMoving.Invoke();
                    t.SetParent(targetParent, true);
                    startPosition = t.LocalPosition;
                    startAngles = Normalize(t.LocalEulerAngles);
                    curve = Zem.Config.Gameplay.animations.ResourceStoreCurve;
                    lerpTime = 0f;
                    phase = 1;
                    goto case 1;
                case 1:
                    if (lerpTime < duration)
                    {
                        float k = Math.Clamp(lerpTime / duration, 0f, 1f);
                        var position = startPosition + (targetPosition - startPosition) * k;
                        position.Y += curve!.Evaluate(lerpTime / duration);
                        t.LocalPosition = position;
                        t.LocalEulerAngles = LerpAngles(startAngles, targetRotation, k);
                        lerpTime += Time.FixedDeltaTime;
                        Current = WaitForEndOfFrame.Instance;
                        return true;
                    }
                    t.LocalPosition = targetPosition;
                    t.LocalEulerAngles = targetRotation;
                    good.isMoving = false;
                    good.onEndMoving.Invoke();
                    if (destroyAtEnd)
                    {
                        phase = 3;
                        good.movementRoutine = default;
                        Release(good);
                        return false;
                    }
                    phase = 2;
                    Current = SettleDelay;
                    return true;
                case 2:
                    phase = 3;
                    if (good.autoRotate.IsLive()) good.autoRotate.Stop();
                    good.movementRoutine = default;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => phase = 0;
    }

    /// <summary>
    /// Turns angle <paramref name="a"/> towards <paramref name="b"/> (degrees) by the fraction <paramref name="t"/>
    /// through the smaller angle.
    /// </summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float d = b - a;
        d = Math.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Math.Clamp(t, 0f, 1f);
    }

    /// <summary><see cref="LerpAngle"/> per axis.</summary>
    public static Vector3 LerpAngles(Vector3 a, Vector3 b, float t)
        => new(LerpAngle(a.X, b.X, t), LerpAngle(a.Y, b.Y, t), LerpAngle(a.Z, b.Z, t));

    private static Vector3 Normalize(Vector3 angles) => new(Wrap(angles.X), Wrap(angles.Y), Wrap(angles.Z));

    private static float Wrap(float degrees)
    {
        float w = degrees % 360f;
        return w < 0 ? w + 360f : w;
    }
}
