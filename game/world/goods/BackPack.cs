using System.Collections;
using System.Numerics;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The stack of goods the avatar carries: columns of <see cref="height"/> goods that sway back as the avatar
/// walks. How many goods it holds comes from the player's capacity level.
/// </summary>
public class BackPack : Behaviour
{
    public List<Good> collectedResources = new();
    public int height = 10;
    public Vector2 spacing = new(0.6f, 0.35f);
    public Vector3 storedItemsRotation;
    public SceneObject? capacityFullIndicator;
    public Transform? playerWorldCanvas;
    public AnimationCurve movementEffectCurve = new();
    public PersistentEvent onResourceCollect = new();
    public Vector3 goodTempPosition;

    private readonly GoodStack stack = new();
    private readonly WaitForSecondsRealtime landDelay = new(0f);
    private Rigidbody? body;

    public List<Good> CollectedResources { get => collectedResources; set => collectedResources = value ?? new List<Good>(); }
    public Vector3 StoredItemsRotation => storedItemsRotation;

    /// <summary>The carried goods and their column layout, bound to the fields templates set.</summary>
    private GoodStack Stack => stack.Bind(collectedResources, StackLayout.Columns(height, spacing), storedItemsRotation);

    /// <summary>How many goods the player can carry at the current capacity level.</summary>
    public float Capacity
    {
        get
        {
            var values = Zem.Config.Gameplay.playerUpgradeLevels.playerCapacityLevelValue;
            if (values.Count == 0) return 0f;
            // A level past the table's end (a shorter table shipped after an upgrade) keeps the last size.
            return values[Math.Clamp(Zem.Profile.PlayerCapacityLevel, 0, values.Count - 1)];
        }
    }

    public bool IsFull => Capacity <= collectedResources.Count;
    public bool IsEmpty => collectedResources.Count == 0;

    protected override void Start() => body = GetComponentInParent<Rigidbody>();

    /// <summary>Takes a good onto the stack unless it is full.</summary>
    public void StoreResources(Good? good)
    {
        if (good.IsLive() && !IsFull)
        {
            good.MoveToBackPack(this);
            Stack.Add(good);
            StartRoutine(DoResourceLanded());
        }
        SetCarrying();
    }

    /// <summary>Gives away the first good of <paramref name="type"/> in stacking order, or null.</summary>
    public Good? ProvideGood(Good.GoodType type) => Remove(GetGoodOfType(type));

    /// <summary>Gives away <paramref name="good"/> if the stack holds it, else null.</summary>
    public Good? ProvideGood(Good? good) => good.IsLive() && Stack.Contains(good) ? Remove(good) : null;

    public Good? GetGoodOfType(Good.GoodType type) => Stack.GetGoodOfType(type);

    public bool ContainsGoodOfType(Good.GoodType type) => Stack.ContainsGoodOfType(type);

    /// <summary>Puts every good back into its place at once, so goods above a removed one drop down.</summary>
    public void ReArrange() => Stack.ReArrange();

    /// <summary>Destroys every carried good (the player leaves the shop).</summary>
    public void ClearStorage()
    {
        Stack.DestroyAll();
        SetCarrying();
    }

    /// <summary>The local place of the next good taken.</summary>
    public Vector3 newItemTargetLocalPosition() => Stack.NextPlace();

    protected override void Update()
    {
        if (capacityFullIndicator.IsLive())
        {
            bool full = IsFull;
            if (capacityFullIndicator.ActiveSelf != full) capacityFullIndicator.SetActive(full);
        }
        Sway();
        FaceCamera();
    }

    // Higher goods lean back further the faster the avatar walks; a standing avatar's stack rights itself.
    private void Sway()
    {
        if (IsEmpty) return;
        float speed = body.IsLive() ? body.Velocity.Length() : 0f;
        float capacity = Capacity;
        float rate = Math.Clamp(10f * Time.DeltaTime, 0f, 1f);
        int column = 0, inColumn = 0, h = Math.Max(1, height);
        for (int i = 0; i < collectedResources.Count; i++)
        {
            var good = collectedResources[i];
            if (good && !good.IsMoving)
            {
                goodTempPosition = good.Transform.LocalPosition;
                float c = capacity > 0 ? movementEffectCurve.Evaluate(goodTempPosition.Y / 5f / (capacity / 10f)) : 0f;
                // The lean is measured from the good's own column, so columns stay apart while swaying.
                float target = spacing.X * column - speed * c / 10f;
                goodTempPosition.Z += (target - goodTempPosition.Z) * rate;
                good.Transform.LocalPosition = goodTempPosition;
            }
            if (++inColumn == h) { inColumn = 0; column++; }
        }
    }

    private void FaceCamera()
    {
        if (!playerWorldCanvas.IsLive()) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var away = playerWorldCanvas.Position - camera.Transform.Position;
        if (away.LengthSquared() > 1e-8f) playerWorldCanvas.Rotation = Transform.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
    }

    private Good? Remove(Good? good)
    {
        if (good == null) return null;
        Stack.Remove(good);
        SetCarrying();
        return good;
    }

    private IEnumerator DoResourceLanded()
    {
        landDelay.Seconds = Zem.Config.Gameplay.animations.ResourceStoreDuration;
        yield return landDelay;
        onResourceCollect.Invoke();
        Vibration.Vibrate(Zem.Config.Vibration.resourcePick);
    }

    private void SetCarrying()
    {
        var avatar = GetComponentInParent<PlayerController>();
        if (avatar.IsLive()) avatar.SetCarryingAnimator(!IsEmpty);
    }
}
