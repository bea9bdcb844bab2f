using System.Collections;
using Kolvex.Engine;

/// <summary>
/// The advert station beside a levelled object: after the avatar has stood on it for <see cref="duration"/>
/// seconds it offers one rewarded advert for a free level (or for what <see cref="offerKey"/> names); the avatar
/// must leave and return for the next.
/// </summary>
public sealed class MachineUpgradeByAd : Behaviour
{
    public Upgradable? relatedMachine;
    public float duration = 2;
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

    protected override void Awake()
    {
        if (relatedMachine.IsLive()) relatedMachine.SetMachineUpgradorByAd(this);
    }

    protected override void OnEnable()
    {
        timer = 0;
        UpdateVisual(0);
    }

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
            if (timer > 0) { timer = 0; UpdateVisual(0); }
            return;
        }
        if (timer >= duration)
        {
            justWatched = true;
            timer = 0;
            onLoadingComplete.Invoke();
            Zem.Ad.ShowRewarded(Zem.Ad.Places.upgradeShopItem, OnAdvertResult, offerKey);
        }
        else if (!justWatched)
        {
            if (timer <= 0) onLoadingStart.Invoke();
            timer += Time.FixedDeltaTime;
        }
        UpdateVisual(duration > 0 ? timer / duration : 1);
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
