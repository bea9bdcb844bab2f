using System.Collections;
using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// The cycle of one table's guests: a group walks in, sits, eats (the table's own routine) until its drawn
/// count of goods is eaten, celebrates, and leaves for the entrance. Tables of every kind run it the same way.
/// </summary>
public sealed class SeatedGroupCycle
{
    public const string CelebrateTrigger = "Celebrate";
    private static readonly WaitForSecondsRealtime CelebrationTime = new(3f);

    private readonly ISeatedGroupHost host;
    private bool isLeaving;

    public SeatedGroupCycle(ISeatedGroupHost host) => this.host = host;

    /// <summary>The seated group is celebrating and about to leave.</summary>
    public bool IsLeaving => isLeaving;

    /// <summary>Hiding the table ends its routines; a celebration cut short must not hold the group for ever.</summary>
    public void Interrupted()
    {
        isLeaving = false;
        // Its routine ended with the table: the celebration can be begun afresh.
        if (celebrationBody != null) celebrationBody.running = false;
    }

    /// <summary>Seats a group that has arrived, sends the next one when nobody is on the way, and lets a sated group go.</summary>
    public void CheckServing()
    {
        var coming = host.ComingCustomers;
        if (coming.Count == 0 || !coming[0].IsLive()) return;
        if (!host.IsOccupied)
        {
            bool onTheWay = coming[0].SceneObject.ActiveSelf;
            if (onTheWay && AreCustomersArrived(coming, host.SeatedCustomers))
            {
                ActivateSeatedCustomers(true);
                ActivateCustomers(coming, false);
                ActivateCustomers(host.LeavingCustomers, false);
                ResetConsumeCounter();
                host.IsOccupied = true;
            }
            else if (!onTheWay)
            {
                ActivateSeatedCustomers(false);
                CallNextGroup();
            }
        }
        else if (host.CustomerEatCounter <= 0 && !isLeaving)
        {
            isLeaving = true;
            host.Owner.StartRoutine(SetHappyAnimation());
        }
    }

    /// <summary>Whether every figure is near its target (and the group is shown at all).</summary>
    public bool AreCustomersArrived(List<NavAgent> customers, List<SceneObject> targets)
    {
        if (customers.Count == 0) return true;
        if (!customers[0].IsLive() || !customers[0].SceneObject.ActiveSelf) return false;
        float reach = host.ArrivalReach;
        int n = Math.Min(customers.Count, targets.Count);
        for (int i = 0; i < n; i++)
        {
            if (!customers[i].IsLive() || !targets[i].IsLive()) continue;
            if (Vector3.Distance(customers[i].Transform.Position, targets[i].Transform.Position) > reach) return false;
        }
        return true;
    }

    public static void ResetCustomerPosition(List<NavAgent> customers, List<Transform> targets)
    {
        int n = Math.Min(customers.Count, targets.Count);
        for (int i = 0; i < n; i++)
            if (customers[i].IsLive() && targets[i].IsLive()) customers[i].Transform.Position = targets[i].Position;
    }

    public static void ResetCustomerPosition(List<NavAgent> customers, List<SceneObject> targets)
    {
        int n = Math.Min(customers.Count, targets.Count);
        for (int i = 0; i < n; i++)
            if (customers[i].IsLive() && targets[i].IsLive()) customers[i].Transform.Position = targets[i].Transform.Position;
    }

    public static void SetCustomersDestination(List<NavAgent> customers, List<SceneObject> targets)
    {
        int n = Math.Min(customers.Count, targets.Count);
        for (int i = 0; i < n; i++)
            if (customers[i].IsLive() && targets[i].IsLive()) customers[i].SetDestination(targets[i].Transform.Position);
    }

    public static void ActivateCustomers(List<NavAgent> customers, bool isActive)
    {
        for (int i = 0; i < customers.Count; i++)
            if (customers[i].IsLive() && customers[i].SceneObject.ActiveSelf != isActive) customers[i].SceneObject.SetActive(isActive);
    }

    public void ActivateSeatedCustomers(bool isActive)
    {
        var seated = host.SeatedCustomers;
        for (int i = 0; i < seated.Count; i++)
            if (seated[i].IsLive() && seated[i].ActiveSelf != isActive) seated[i].SetActive(isActive);
    }

    /// <summary>The seated group celebrates for three seconds, then leaves.</summary>
    public IEnumerator SetHappyAnimation()
    {
        // One celebration at a time per table: its routine is reused group after group.
        if (celebration.running) return new Celebration(this).Restart();
        return celebration.Restart();
    }

    private Celebration? celebrationBody;
    private Celebration celebration => celebrationBody ??= new Celebration(this);

    // SetHappyAnimation's steps: the triggers and emojis, the celebration's wait, then the leaving.
    private sealed class Celebration(SeatedGroupCycle cycle) : IEnumerator
    {
        public bool running;
        private int phase;

        public object? Current { get; private set; }

        public Celebration Restart()
        {
            phase = 0;
            running = true;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (phase == 0)
            {
                phase = 1;
                cycle.isLeaving = true;
                cycle.ResetConsumeCounter();
                var host = cycle.host;
                var animators = host.SeatedCustomerAnimators;
                for (int i = 0; i < animators.Count; i++)
                    if (animators[i].IsLive()) animators[i].SetTrigger(CelebrateTrigger);
                var emojis = host.HappyEmojies;
                for (int i = 0; i < emojis.Count; i++)
                    if (emojis[i].IsLive()) emojis[i].Emit(host.HappyEmojiBurst);
                Current = CelebrationTime;
                return true;
            }
            if (phase == 1)
            {
                phase = 2;
                Current = null;
                cycle.host.AfterCelebration();
                cycle.host.IsOccupied = false;
                cycle.OnFinichHappyAnimation();
                cycle.isLeaving = false;
                running = false;
            }
            return false;
        }

        public void Reset() => phase = 0;
    }

    /// <summary>Sends the seated group away: its leaving figures appear at the seats and walk to the entrance.</summary>
    public void OnFinichHappyAnimation()
    {
        var leaving = host.LeavingCustomers;
        ActivateSeatedCustomers(false);
        ResetCustomerPosition(leaving, host.SeatedCustomers);
        ActivateCustomers(leaving, true);
        host.OnStartLeaving();
        var shop = Playground.CurrentShop;
        if (!shop.IsLive()) return;
        var entrance = shop.ShopEntrance;
        int n = Math.Min(leaving.Count, entrance.Count);
        for (int i = 0; i < n; i++)
            if (leaving[i].IsLive() && entrance[i].IsLive()) leaving[i].SetDestination(entrance[i].Transform.Position);
    }

    /// <summary>Draws how many goods the next group eats before it leaves.</summary>
    public void ResetConsumeCounter()
    {
        var range = host.ConsumeRange;
        int lo = range.x, hi = range.y;
        if (hi < lo) (lo, hi) = (hi, lo);
        host.CustomerEatCounter = Rng.Range(lo, hi + 1);
    }

    /// <summary>The next group takes its starting places and walks to the seats.</summary>
    public void CallNextGroup()
    {
        var coming = host.ComingCustomers;
        host.PlaceArrivingGroup(coming);
        ActivateCustomers(coming, true);
        SetCustomersDestination(coming, host.SeatedCustomers);
    }
}
