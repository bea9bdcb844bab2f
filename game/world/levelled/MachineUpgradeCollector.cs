/*
 * Turns the avatar's stay on a trigger into payments. OnTriggerStay pays at most once per timer
 * gap, taking coins from Profile and passing the same amount to RecieveUpgradeCoin, which may
 * level the object up at once. frameCounter sets how large the next payment is and starts again at
 * 1 on entering and leaving.
 */
using System.Collections;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The coin station beside a levelled object: while the avatar stands on it, the player's coins drain
/// into the object's price in rising amounts (payment k of a stay is k / 5 coins), levelling it up.
/// </summary>
public sealed class MachineUpgradeCollector : Behaviour
{
    public Upgradable? relatedMachine;
    public PersistentEvent onPlayerEnter = new();
    public PersistentEvent onPlayerExit = new();
    public PersistentEvent onOutOfMoney = new();
    /// <summary>Raised on every payment into the object (the station's shake).</summary>
    public PersistentEvent onPay = new();
    /// <summary>
    /// Seconds between payments, counted in whole physics steps: with 0.02 s steps, 0.05 s skips
    /// three steps and pays on the fourth.
    /// </summary>
    public float timeGapForEachGoodDeliver = 0.05f;
    public bool shouldReleaseTouchToDeliver;
    public int visualMoneyTransferGap = 10;
    public float timer;
    public bool justUpgraded;
    public bool justFeedbackedOutOfMoney;
    public int visualMoneyCounter;
    public int frameCounter = 1;

    public Upgradable? RelatedMachine { get => relatedMachine; set => relatedMachine = value; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !relatedMachine.IsLive()) return;
        if (Profile.Coins <= 0 && relatedMachine.isUpgradeAvailable) ShopEvents.Of(SceneObject.World).RaiseShortOfMoney();
        justUpgraded = false;
        justFeedbackedOutOfMoney = false;
        frameCounter = 1;
        StartRoutine(DoInvokeEvent(onPlayerEnter));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        frameCounter = 1;
        justUpgraded = false;
        justFeedbackedOutOfMoney = false;
        StartRoutine(DoInvokeEvent(onPlayerExit));
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || !relatedMachine.IsLive()) return;
        var m = relatedMachine;
        int coins = Profile.Coins;
        if (coins > 0 && m.isUpgradeAvailable)
        {
            if ((shouldReleaseTouchToDeliver && WorldInput.IsFingerDown) || timer > 0 || justUpgraded)
            {
                timer -= Time.FixedDeltaTime;
                return;
            }
            // Integer division makes passes 1 to 4 pay 0, 5 to 9 one coin and 10 to 14 two. The
            // two caps keep a payment within the price left and the player's coins. It is worked
            // out before RecieveUpgradeCoin, since a level-up there sets the price to 0.
            int amount = Math.Min(Math.Min(m.CurrentRequieredCoinToUpgrade, frameCounter / 5), coins);
            timer = timeGapForEachGoodDeliver;
            m.RecieveUpgradeCoin(amount);
            if (amount > 0 && Profile.SpendCoins(amount, m.MachineName, "")) ShopEvents.Of(SceneObject.World).RaiseCoinsSpent(amount);
            if (amount > 0) onPay.Invoke();
            // With the default gap, one pass in ten sends a visible money good; the count is not
            // reset on leaving, so it carries over to the next stay.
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
            // Raised at once, and again only after the avatar leaves or re-enters, since the flag
            // below holds it back.
            onOutOfMoney.Invoke();
            justFeedbackedOutOfMoney = true;
        }
    }

    /// <summary>Raises <paramref name="evt"/> after the next physics step.</summary>
    public IEnumerator DoInvokeEvent(PersistentEvent evt)
    {
        yield return WaitForFixedUpdate.Instance;
        evt.Invoke();
    }
}
