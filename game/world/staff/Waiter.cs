using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// A hired waiter: walks to the fullest machine, fills its stack with plain product, walks to the hungriest
/// table and fills its input tray, and again; with nothing to do it waits at its standby spot. It marks the
/// machine and the table it has chosen, so other waiters spread out. The trays do the handing over while the
/// waiter stands in their zones.
/// </summary>
public sealed class Waiter : Behaviour
{
    public enum StateMode
    {
        Standby = 0,
        CollectGood = 1,
        ProvideGood = 2,
    }

    public const string CarryingParameter = "isCarrying";
    public const string RunningParameter = "isRunning";

    /// <summary>Beyond this distance from its destination the waiter counts as running.</summary>
    public const float RunningDistance = 2f;

    /// <summary>Within this distance of its standby spot the waiter is put exactly on it.</summary>
    public const float StandbyReach = 1f;

    public StateMode state = StateMode.Standby;
    public Transform? standbylocation;
    public WaiterBackPack? backPack;
    public Animator? animator;
    public NavAgent? navAgent;
    public PersistentEvent onUpgrade = new();
    public PersistentEvent onRushHourStart = new();
    public PersistentEvent onRushHourEnd = new();
    public Table? currentFeedingTable;
    public CoffeeMachine? currentCollectingCoffeeMachine;

    /// <summary>Speed below which the drawn figure stands still.</summary>
    public float walkThreshold = 0.2f;

    public WaiterBackPack? BackPack { get => backPack; set => backPack = value; }
    public Table? CurrentFeedingTable => currentFeedingTable;
    public CoffeeMachine? CurrentCollectingCoffeeMachine => currentCollectingCoffeeMachine;

    protected override void Awake()
    {
        navAgent ??= GetComponent<NavAgent>();
        animator ??= GetComponent<Animator>();
        backPack ??= GetComponentInChildren<WaiterBackPack>(true);
        // Steps while it walks, arms forward while its stack holds something.
        FigurePose.Attach(animator);
        var all = Playground.Waiters;
        if (!all.Contains(this)) all.Add(this);
    }

    protected override void OnDestroy()
    {
        // The list would otherwise hold every shop left behind, whole, for the rest of the run.
        Playground.Waiters.Remove(this);
        base.OnDestroy();
    }

    protected override void OnDisable()
    {
        // A waiter sent home (the shop reloads, the staff shrinks) must not keep a machine or table from the others.
        if (currentCollectingCoffeeMachine.IsLive()) currentCollectingCoffeeMachine.IsTargeted = false;
        if (currentFeedingTable.IsLive()) currentFeedingTable.IsTargeted = false;
        currentCollectingCoffeeMachine = null;
        currentFeedingTable = null;
        state = StateMode.Standby;
    }

    /// <summary>Puts the waiter on <paramref name="startPosition"/> and makes it the standby spot.</summary>
    public Waiter Setup(Transform startPosition)
    {
        standbylocation = startPosition;
        if (startPosition.IsLive())
        {
            if (navAgent.IsLive()) navAgent.Warp(startPosition.Position);
            else Transform.Position = startPosition.Position;
            Transform.Rotation = startPosition.Rotation;
        }
        return this;
    }

    public void SetSpeed(float targetSpeed)
    {
        if (navAgent.IsLive()) navAgent.Speed = targetSpeed;
    }

    /// <summary>Takes the tray's last good into the stack while the stack has room.</summary>
    public void CollectResources(MachineStorage source)
    {
        if (!backPack.IsLive() || !source.IsLive()) return;
        // Only plain product fits the stack; a good taken and refused would be lost.
        if (backPack.IsFull || source.IsEmpty || source.AcceptableResourceType != Good.GoodType.UnPacked) return;
        backPack.StoreResources(source.ProvideGood());
    }

    /// <summary>Gives the tray one good of the kind it takes while it has room.</summary>
    public void ProvideResources(MachineStorage target)
    {
        if (!backPack.IsLive() || !target.IsLive() || backPack.IsEmpty || target.IsFull) return;
        var good = backPack.ProvideGood(target.AcceptableResourceType);
        if (good == null) return;
        target.StoreGood(good, Zem.Config.Gameplay.animations.ResourceStoreDuration, false);
    }

    public void InvokeUpgradeEvent() => onUpgrade.Invoke();

    public void InvokeRushHourEvent(bool isRushed)
    {
        if (isRushed) onRushHourStart.Invoke();
        else onRushHourEnd.Invoke();
    }

    protected override void Update()
    {
        SetAnimatorState();
        var shop = Playground.CurrentShop;
        if (!shop.IsLive()) return;
        switch (state)
        {
            case StateMode.Standby: StandBy(); break;
            case StateMode.CollectGood: CollectGood(); break;
            case StateMode.ProvideGood: ProvideGood(); break;
        }
    }

    public void SetAnimatorState()
    {
        if (!animator.IsLive()) return;
        bool carrying = backPack.IsLive() && !backPack.IsEmpty;
        bool running = navAgent.IsLive() && Vector3.Distance(navAgent.Destination, Transform.Position) > RunningDistance;
        Set(CarryingParameter, carrying);
        Set(RunningParameter, running);
        // The names the figure's pose moves by: steps while it really moves, arms forward while it carries.
        bool walking = navAgent.IsLive() && navAgent.Velocity.LengthSquared() > walkThreshold * walkThreshold;
        Set("Walk", walking);
        Set("Carry", carrying);
    }

    private void Set(string name, bool value)
    {
        if (animator!.GetBool(name) != value) animator.SetBool(name, value);
    }

    private static Shop Shop => Playground.CurrentShop!;

    private bool StackEmpty => !backPack.IsLive() || backPack.IsEmpty;
    private bool StackFull => backPack.IsLive() && backPack.IsFull;

    public void StandBy()
    {
        var shop = Shop;
        var table = shop.GetMostDemandingTable();
        var machine = shop.GetMostFullCoffeeMachine();
        if (table != null && machine != null)
        {
            if (StackEmpty)
            {
                state = StateMode.CollectGood;
                currentCollectingCoffeeMachine = machine;
                machine.IsTargeted = true;
            }
            else
            {
                state = StateMode.ProvideGood;
                currentFeedingTable = table;
                table.IsTargeted = true;
            }
            return;
        }
        if (!standbylocation.IsLive()) return;
        var spot = standbylocation.Position;
        var pos = Transform.Position;
        if (FlatDistance(pos, spot) > StandbyReach)
        {
            if (navAgent.IsLive() && Differs(navAgent.Destination, spot)) navAgent.SetDestination(spot);
        }
        else if (Differs(pos, spot) || Transform.Rotation != standbylocation.Rotation)
        {
            if (navAgent.IsLive()) navAgent.ResetPath();
            Transform.Position = spot;
            Transform.Rotation = standbylocation.Rotation;
        }
    }

    public void CollectGood()
    {
        var shop = Shop;
        var machine = currentCollectingCoffeeMachine.IsLive() ? currentCollectingCoffeeMachine : null;
        if (shop.GetMostDemandingTable() == null || (machine == null && StackEmpty))
        {
            GoStandby();
            return;
        }
        if (StackFull || machine == null)
        {
            // Full, or goods in hand with no machine left to wait at: take them to a table.
            state = StateMode.ProvideGood;
            if (machine != null) machine.IsTargeted = false;
            currentFeedingTable = shop.GetMostDemandingTable();
            if (currentFeedingTable != null) currentFeedingTable.IsTargeted = true;
            return;
        }
        // Waits at the tray until the stack is full, even while the machine is still making the next good.
        if (machine.OutStorage.IsLive()) WalkTo(machine.OutStorage.CarrierSpot);
    }

    public void ProvideGood()
    {
        var shop = Shop;
        var machine = currentCollectingCoffeeMachine.IsLive() ? currentCollectingCoffeeMachine : null;
        if (shop.GetMostDemandingTable() == null || (machine == null && StackEmpty))
        {
            GoStandby();
            return;
        }
        if (StackEmpty)
        {
            state = StateMode.CollectGood;
            if (currentFeedingTable.IsLive()) currentFeedingTable.IsTargeted = false;
            currentCollectingCoffeeMachine = shop.GetMostFullCoffeeMachine();
            if (currentCollectingCoffeeMachine != null) currentCollectingCoffeeMachine.IsTargeted = true;
            return;
        }
        var table = currentFeedingTable.IsLive() ? currentFeedingTable : null;
        if (table == null)
        {
            // The chosen table is gone (the shop was rebuilt under it): choose again.
            currentFeedingTable = shop.GetMostDemandingTable();
            if (currentFeedingTable != null) currentFeedingTable.IsTargeted = true;
            return;
        }
        // With a full tray the waiter waits there until the table eats.
        if (table.InStorage.IsLive()) WalkTo(table.InStorage.CarrierSpot);
    }

    private void GoStandby()
    {
        // Marks go with the choice, so no machine or table stays marked by a waiter that stands by.
        if (currentCollectingCoffeeMachine.IsLive()) currentCollectingCoffeeMachine.IsTargeted = false;
        if (currentFeedingTable.IsLive()) currentFeedingTable.IsTargeted = false;
        state = StateMode.Standby;
    }

    private void WalkTo(Vector3 point)
    {
        if (navAgent.IsLive() && Differs(navAgent.Destination, point)) navAgent.SetDestination(point);
    }

    private static bool Differs(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) >= 1e-10f;

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
