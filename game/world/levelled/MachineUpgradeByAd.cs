using System.Collections;
using Kolvex.Engine;

/// <summary>
/// The advert station beside a levelled object. Once the avatar has stood still on it for <see cref="duration"/>
/// seconds it offers one rewarded advert for what the object takes (a free level, the VIP guests): the HUD shows
/// the offer, and the advert starts only when the player accepts it (<see cref="Watch"/>). Walking off withdraws
/// the offer; one advert is offered per stay, the avatar must leave and return for the next.
/// </summary>
public sealed class MachineUpgradeByAd : Behaviour
{
    public Upgradable? relatedMachine;
    public float duration = 0.3f;
    /// <summary>Words of what the advert gives here when it is not the free level (a language key); empty for the level.</summary>
    public string offerKey = "";
    public Canvas? CTACanvas;
    public Slider? progressBar;
    public PersistentEvent onPlayerEnter = new();
    public PersistentEvent onPlayerExit = new();
    public PersistentEvent onLoadingStart = new();
    public PersistentEvent onLoadingComplete = new();
    public float timer;
    public bool justWatched;

    /// <summary>The offer is on the HUD now, waiting for the player's answer.</summary>
    public bool IsOffering { get; private set; }

    /// <summary>Ask for the advert: the player accepted the offer. False when none stands now.</summary>
    public bool Watch()
    {
        if (!IsOffering || !relatedMachine.IsLive() || !relatedMachine.TakesAdvert) return false;
        justWatched = true;
        Withdraw();
        // The advert itself says what it gives here (the VIP guests), not the free level of the place.
        Zem.Ad.ShowRewarded(Zem.Ad.Places.upgradeShopItem, OnAdvertResult, offerKey.Length > 0 ? offerKey : null);
        return true;
    }

    /// <summary>What the offer gives, in the player's words.</summary>
    public string OfferText => relatedMachine.IsLive() ? relatedMachine.AdvertOfferText : Zem.Ad.OfferText(Zem.Ad.Places.upgradeShopItem) ?? "";

    protected override void Awake()
    {
        if (relatedMachine.IsLive()) relatedMachine.SetMachineUpgradorByAd(this);
    }

    protected override void OnEnable()
    {
        timer = 0;
        UpdateVisual(0);
    }

    // Hidden by its object's level-up while the avatar stands on it: the offer goes with it.
    protected override void OnDisable() => Withdraw();

    public void UpdateVisual(float progressPercent)
    {
        if (progressBar.IsLive()) progressBar.Value = Math.Clamp(progressPercent, 0, 1);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        timer = 0;
        UpdateVisual(0);
        onPlayerEnter.Invoke();
        justWatched = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        timer = 0;
        UpdateVisual(0);
        Withdraw();
        onPlayerExit.Invoke();
        justWatched = false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // A built object waiting for the next one of its chain takes no level: an advert watched now would give
        // the player nothing, so none is offered until it opens again.
        if (relatedMachine.IsLive() && !relatedMachine.TakesAdvert)
        {
            Withdraw();
            if (timer > 0) { timer = 0; UpdateVisual(0); }
            return;
        }
        if (IsOffering || justWatched) return;
        // Walking across the pad offers nothing: only a player who stops on it.
        var body = other.AttachedRigidbody;
        var v = body.IsLive() ? body.Velocity : System.Numerics.Vector3.Zero;
        if (v.X * v.X + v.Z * v.Z > MachineUpgradeCollector.StillSpeed * MachineUpgradeCollector.StillSpeed)
        {
            if (timer > 0) { timer = 0; UpdateVisual(0); }
            return;
        }
        if (timer <= 0) onLoadingStart.Invoke();
        timer += Time.FixedDeltaTime;
        UpdateVisual(duration > 0 ? timer / duration : 1);
        if (timer < duration) return;
        timer = 0;
        IsOffering = true;
        onLoadingComplete.Invoke();
        ShopEvents.Of(SceneObject.World).RaiseAdvertOffered(this);
    }

    private void Withdraw()
    {
        if (!IsOffering) return;
        IsOffering = false;
        UpdateVisual(0);
        ShopEvents.Of(SceneObject.World).RaiseAdvertOfferWithdrawn(this);
    }

    private void OnAdvertResult(bool earned)
    {
        // The reward is counted and the interstitial countdown restarted by the advert call itself.
        if (!earned) return;
        if (relatedMachine.IsLive()) relatedMachine.AdWatched();
    }

    /// <summary>Raises <paramref name="evt"/> after the next physics step.</summary>
    public IEnumerator DoInvokeEvent(PersistentEvent evt)
    {
        yield return WaitForFixedUpdate.Instance;
        evt.Invoke();
    }
}
