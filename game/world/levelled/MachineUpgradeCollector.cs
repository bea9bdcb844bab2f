using System.Collections;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The coin station beside a levelled object: once the avatar has stood still on it for
/// <see cref="holdBeforePaying"/> seconds, the player's coins drain into the object's price in rising amounts
/// (payment k of a stay is k / 5 coins), levelling it up. Walking across the ring costs nothing: rings lie
/// beside the paths, and only a player who stops on one means to buy. The ring's disc fills while it waits.
/// </summary>
public sealed class MachineUpgradeCollector : Behaviour
{
    public Upgradable? relatedMachine;
    public PersistentEvent onPlayerEnter = new();
    public PersistentEvent onPlayerExit = new();
    public PersistentEvent onOutOfMoney = new();
    /// <summary>Raised on every payment into the object (the station's shake).</summary>
    public PersistentEvent onPay = new();
    public float timeGapForEachGoodDeliver = 0.05f;
    public bool shouldReleaseTouchToDeliver;
    public int visualMoneyTransferGap = 10;
    /// <summary>Seconds the avatar must stand still on the ring before the first payment.</summary>
    public float holdBeforePaying = 0.5f;
    /// <summary>The disc that grows over the ring while the avatar waits on it, full once coins flow (may be absent).</summary>
    public Transform? holdFill;
    public float timer;
    public bool justUpgraded;
    public bool justFeedbackedOutOfMoney;
    public int visualMoneyCounter;
    public int frameCounter = 1;

    /// <summary>Below this speed (metres a second) the avatar counts as standing still.</summary>
    public const float StillSpeed = 0.3f;

    private float stoodStill;
    private bool waited;
    // The object's level as this ring last saw it during the stay.
    private int seenLevel = -1;

    public Upgradable? RelatedMachine { get => relatedMachine; set => relatedMachine = value; }

    /// <summary>How far the wait before paying has gone, 0 to 1 (1 while coins flow).</summary>
    public float HoldProgress => waited ? 1f : holdBeforePaying > 0 ? Math.Clamp(stoodStill / holdBeforePaying, 0f, 1f) : 0f;

    protected override void Start() => ShowHold(HoldProgress);

    protected override void OnDisable()
    {
        StartWaitAgain();
        seenLevel = -1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !relatedMachine.IsLive()) return;
        StartWaitAgain();
        justUpgraded = false;
        seenLevel = relatedMachine.Level;
        justFeedbackedOutOfMoney = false;
        frameCounter = 1;
        StartRoutine(DoInvokeEvent(onPlayerEnter));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        StartWaitAgain();
        frameCounter = 1;
        justUpgraded = false;
        seenLevel = -1;
        justFeedbackedOutOfMoney = false;
        StartRoutine(DoInvokeEvent(onPlayerExit));
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || !relatedMachine.IsLive()) return;
        var m = relatedMachine;
        // A level that came another way (an advert) during the stay: the ring takes nothing more until the avatar
        // steps off, or the coins it gave back would drain straight into the next level.
        if (seenLevel < 0) seenLevel = m.Level;
        else if (m.Level != seenLevel)
        {
            seenLevel = m.Level;
            justUpgraded = true;
        }
        if (!WaitedOnRing(other, m)) return;
        int coins = Profile.Coins;
        if (coins > 0 && m.isUpgradeAvailable)
        {
            if ((shouldReleaseTouchToDeliver && WorldInput.IsFingerDown) || timer > 0 || justUpgraded)
            {
                timer -= Time.FixedDeltaTime;
                return;
            }
            int amount = Math.Min(Math.Min(m.CurrentRequieredCoinToUpgrade, frameCounter / 5), coins);
            timer = timeGapForEachGoodDeliver;
            m.RecieveUpgradeCoin(amount);
            // A level these coins bought: the stay goes on paying for the next one once it opens.
            seenLevel = m.Level;
            if (amount > 0 && Profile.SpendCoins(amount, m.MachineName, "")) ShopEvents.Of(SceneObject.World).RaiseCoinsSpent(amount);
            if (amount > 0) onPay.Invoke();
            if (visualMoneyCounter <= 0)
            {
                var avatar = other.AttachedRigidbody.IsLive() ? other.AttachedRigidbody.Transform : other.Transform;
                var good = Zem.Factory.Goods.Create<Good>(avatar, (int)Good.GoodType.Money);
                if (good.IsLive()) good.ConsumeInBuilding(m, 0.3f);
                visualMoneyCounter = visualMoneyTransferGap;
            }
            visualMoneyCounter--;
            frameCounter++;
        }
        else if (coins <= 0 && m.isUpgradeAvailable && !justFeedbackedOutOfMoney)
        {
            onOutOfMoney.Invoke();
            justFeedbackedOutOfMoney = true;
        }
    }

    /// <summary>
    /// Whether the avatar has stood still long enough to pay (or hear it cannot). A step off the spot starts the
    /// wait again; the rising amounts of the stay go on from where they were.
    /// </summary>
    private bool WaitedOnRing(Collider avatar, Upgradable m)
    {
        if (!m.isUpgradeAvailable || justUpgraded)
        {
            StartWaitAgain();
            return false;
        }
        var body = avatar.AttachedRigidbody;
        var v = body.IsLive() ? body.Velocity : System.Numerics.Vector3.Zero;
        if (v.X * v.X + v.Z * v.Z > StillSpeed * StillSpeed)
        {
            StartWaitAgain();
            return false;
        }
        if (waited) return true;
        stoodStill += Time.FixedDeltaTime;
        ShowHold(HoldProgress);
        if (stoodStill < holdBeforePaying) return false;
        waited = true;
        // Said once the player has stopped on the ring, not to everyone walking past it.
        if (Profile.Coins <= 0) ShopEvents.Of(SceneObject.World).RaiseShortOfMoney();
        return true;
    }

    private void StartWaitAgain()
    {
        if (stoodStill <= 0 && !waited) return;
        stoodStill = 0;
        waited = false;
        ShowHold(0);
    }

    private void ShowHold(float progress)
    {
        if (!holdFill.IsLive()) return;
        bool show = progress > 0;
        if (holdFill.SceneObject.ActiveSelf != show) holdFill.SceneObject.SetActive(show);
        // Grows from the centre to the ring's full width; a sliver of it at once, so the first step shows.
        float s = 0.15f + 0.85f * progress;
        holdFill.LocalScale = new System.Numerics.Vector3(s, 1f, s);
    }

    /// <summary>Raises <paramref name="evt"/> after the next physics step.</summary>
    public IEnumerator DoInvokeEvent(PersistentEvent evt)
    {
        yield return WaitForFixedUpdate.Instance;
        evt.Invoke();
    }
}
