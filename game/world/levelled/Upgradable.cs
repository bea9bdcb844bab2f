using System.Collections;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// The base of every world object bought with coins: its level (0 = not built), the per-level table,
/// coins paid towards the next level, the level-up that unlocks the next objects of the progression,
/// and the objects shown at each level. Level and unlock flag are saved in the shop record by the shop.
/// </summary>
public abstract class Upgradable : Behaviour
{
    public int level;
    public UpgradeCoinCounter? upgradeCounter;
    public PersistentEvent onLevelUp = new();
    public PersistentEvent onUnlock = new();
    public PersistentEvent onStartWorking = new();
    public PersistentEvent onStartRushHour = new();
    public PersistentEvent onEndRushHour = new();
    public List<LevelDetail> levels = new();
    public int startingLevel;
    public bool isUnlocked;
    public List<Upgradable> machinesToUnlock = new();
    public bool keepAdCTA;
    public MachineUpgradeByAd? machineUpgradorByAd;
    public int currentRequieredCoinToUpgrade;
    public int requieredCoinToUpgrade;
    public string machineName = "";

    public int Level { get => level; set => level = value; }
    public bool IsUnlocked { get => isUnlocked; set => isUnlocked = value; }
    public string MachineName { get => machineName; set => machineName = value; }
    public int CurrentRequieredCoinToUpgrade { get => currentRequieredCoinToUpgrade; set => currentRequieredCoinToUpgrade = value; }

    /// <summary>The object can take coins now: unlocked and below its highest level.</summary>
    public bool isUpgradeAvailable => level < levels.Count - 1 && isUnlocked;

    /// <summary>The entry of <paramref name="atLevel"/>, or durations and capacities of 1 when the table has none.</summary>
    public LevelDetail GetLevelDetail(int atLevel)
        => atLevel >= 0 && atLevel < levels.Count ? levels[atLevel] : LevelDetail.Missing;

    /// <summary>The entry of the current level (see <see cref="GetLevelDetail"/>).</summary>
    public LevelDetail CurrentLevelDetail => GetLevelDetail(level);

    /// <summary>Restores a saved state; subclasses call this first, then set their level, flag, trays and visuals.</summary>
    public virtual void ResetMachine(int targetLevel, bool unlockState)
    {
        SetAdStationVisible(unlockState && ((targetLevel <= 0 && !keepAdCTA) || (targetLevel > 0 && keepAdCTA)));
        if (targetLevel > 0) onStartWorking.Invoke();
    }

    /// <summary>Whether a watched advert buys this kind of object its next level (machines, tables, piano, take-away).</summary>
    protected virtual bool LevelsUpByAdvert => false;

    /// <summary>
    /// A rewarded advert for this object was watched to the end: the next level, when it takes one now. Coins
    /// already paid towards that level go back to the player: the advert paid for it.
    /// </summary>
    public virtual void AdWatched()
    {
        if (!TakesAdvert) return;
        int paid = PaidCoins;
        LevelUp(true);
        if (paid > 0) RefundPaidCoins(paid);
    }

    /// <summary>
    /// Gives back coins paid towards a level the player got another way. They land in the same frame as the
    /// level-up's save, so the record never holds the level without the coins.
    /// </summary>
    protected void RefundPaidCoins(int paid)
    {
        Profile.EarnCoins(paid, MachineName, "refund");
        if (SceneObject.IsLive()) ShopEvents.Of(SceneObject.World).RaiseCoinsRefunded(Transform, paid);
    }

    /// <summary>What a watched advert gives this object, in the player's words: the offer its advert station shows.</summary>
    public virtual string AdvertOfferText => level <= 0
        ? Zem.Ad.Words("ad.offer.build_free", "Watch an advert to build this for free")
        : Zem.Ad.Words("ad.offer.level_free", "Watch an advert to get the next level for free");

    /// <summary>Whether a watched advert would give this object anything now; its advert station offers one only then.</summary>
    public virtual bool TakesAdvert => LevelsUpByAdvert && isUpgradeAvailable;

    /// <summary>
    /// One level up, the same steps for every kind: the level raised and the next objects unlocked, the level
    /// applied, the level-up event, the kind's part on being built and on each level, then "upgrade" sent with
    /// how it was paid.
    /// </summary>
    public void LevelUp(bool isByAd)
    {
        RaiseLevel();
        ApplyLevel();
        // A level given while the object is hidden (restored, or opened from elsewhere) has nothing to show yet,
        // and a hidden object cannot start the routine.
        if (SceneObject.ActiveInHierarchy) StartRoutine(DoInvokeEvent(onLevelUp));
        if (level == 1) OnBuilt();
        OnLevelTaken(isByAd);
        var (key, value) = UpgradeItem;
        SendUpgradeEvent(key, value, isByAd);
    }

    /// <summary>The kind's part when its first level is reached, after the level is applied.</summary>
    protected virtual void OnBuilt() { }

    /// <summary>The kind's part on every level, before "upgrade" is sent; <paramref name="isByAd"/> says an advert paid.</summary>
    protected virtual void OnLevelTaken(bool isByAd) { }

    /// <summary>The pair "upgrade" names this object by.</summary>
    protected abstract (string key, string value) UpgradeItem { get; }

    // The next level taken, the objects it opens unlocked, this one locked and saved.
    private void RaiseLevel()
    {
        level = Math.Min(level + 1, levels.Count - 1);
        if (level >= 1) onStartWorking.Invoke();
        UnlockNextMachines();
        SetAdStationVisible((level <= 0 && !keepAdCTA) || (level > 0 && isUnlocked));
        Vibration.Vibrate(Zem.Config.Vibration.upgrade);
        CheckTutorial();
        // Locked until an object of the progression (maybe this one) unlocks it again.
        isUnlocked = false;
        // Nothing is owed on the level just reached until it opens: the board must not keep the old remainder
        // (a level bought by advert paid none of it); the unlock shows the new level's price.
        currentRequieredCoinToUpgrade = 0;
        UpdateCounter();
        // Saved once locked: a level-up that unlocks nothing gets no later save to correct the flag.
        // At the frame's end, so everything this level-up changes is written once.
        var shop = Playground.CurrentShop;
        if (shop.IsLive()) shop.SaveShop(atFrameEnd: true);
    }

    /// <summary>Makes the object take coins again, 0.1 s later (after the level-up that asked for it has finished).</summary>
    public virtual void Unlock() => StartRoutine(DoUnlock());

    protected IEnumerator DoUnlock()
    {
        yield return new WaitForSeconds(0.1f);
        if (!isUnlocked) onUnlock.Invoke();
        isUnlocked = true;
        // Every object a level-up unlocks gets here in the same frame: they save once together.
        var shop = Playground.CurrentShop;
        if (shop.IsLive()) shop.SaveShop(atFrameEnd: true);
        SetUpdateRequierements();
        SetAdStationVisible((level <= 0 && !keepAdCTA) || (level > 0 && isUnlocked));
    }

    /// <summary>Coins paid towards the next level; coins beyond the price are not returned.</summary>
    public void RecieveUpgradeCoin(int amount)
    {
        if (!isUpgradeAvailable || currentRequieredCoinToUpgrade <= 0) return;
        int remaining = currentRequieredCoinToUpgrade - amount;
        currentRequieredCoinToUpgrade = Math.Max(0, remaining);
        if (remaining <= 0) LevelUp(false);
        UpdateCounter();
    }

    /// <summary>Coins already paid towards the next level (0 while it takes none).</summary>
    public int PaidCoins => isUpgradeAvailable ? Math.Max(0, requieredCoinToUpgrade - currentRequieredCoinToUpgrade) : 0;

    /// <summary>
    /// Puts back coins paid towards the next level before a restart. The price stays at least 1 coin owed, so a
    /// saved payment never levels the object up while its shop loads.
    /// </summary>
    public void RestorePaidCoins(int paid)
    {
        if (paid <= 0 || !isUpgradeAvailable || requieredCoinToUpgrade <= 0) return;
        currentRequieredCoinToUpgrade = Math.Max(1, requieredCoinToUpgrade - paid);
        UpdateCounter();
    }

    /// <summary>The tray where this object leaves its money, if it has one; its money is kept over a restart.</summary>
    public virtual MachineStorage? MoneyTray => null;

    /// <summary>Takes the price of the next level and refreshes the counter.</summary>
    public void SetUpdateRequierements()
    {
        if (levels.Count > 0 && isUpgradeAvailable)
        {
            currentRequieredCoinToUpgrade = levels[level].requieredCoinForUpgrade;
            requieredCoinToUpgrade = levels[level].requieredCoinForUpgrade;
        }
        UpdateCounter();
    }

    /// <summary>Shows the objects of the current level, then hides its hidden ones (an object in both ends hidden).</summary>
    public void SetVisualLevel()
    {
        if (level < 0 || level >= levels.Count) return;
        var entry = levels[level];
        if (entry.visibleObjects != null)
            foreach (var o in entry.visibleObjects)
                if (o) o.SetActive(true);
        if (entry.invisibleObjects != null)
            foreach (var o in entry.invisibleObjects)
                if (o) o.SetActive(false);
    }

    public void UnlockNextMachines()
    {
        foreach (var m in machinesToUnlock)
            if (m) m.Unlock();
    }

    /// <summary>The first level-up of the game counts as the first machine, the second as the first table.</summary>
    public void CheckTutorial()
    {
        var tutorial = Zem.Profile.Tutorial;
        if (!tutorial.showMachine)
        {
            tutorial.showMachine = true;
            Zem.Analytics.CustomEvent(Analytics.Provider.Default, "FTUE_first_machine_upgrade", true);
            Zem.Analytics.CustomEvent(Analytics.Provider.Default, "FTUE_first_table_highlight", true);
        }
        else if (!tutorial.showTable)
        {
            tutorial.showTable = true;
            Zem.Analytics.CustomEvent(Analytics.Provider.Default, "FTUE_first_table_upgrade", true);
        }
        var shop = Playground.CurrentShop;
        if (shop.IsLive()) shop.CheckTutorial();
    }

    public void InvokeRushHourEvent(bool isStart)
    {
        if (isStart) onStartRushHour.Invoke();
        else onEndRushHour.Invoke();
    }

    public void SetMachineUpgradorByAd(MachineUpgradeByAd target) => machineUpgradorByAd = target;

    /// <summary>Raises <paramref name="evt"/> after the next physics step.</summary>
    public IEnumerator DoInvokeEvent(PersistentEvent evt)
    {
        yield return WaitForFixedUpdate.Instance;
        evt.Invoke();
    }

    /// <summary>The family's common restore: level (the starting level for a saved 0) and flag, then the level applied.</summary>
    protected void RestoreAndApplyLevel(int targetLevel, bool unlockState)
    {
        level = targetLevel != 0 ? targetLevel : startingLevel;
        isUnlocked = unlockState;
        ApplyLevel();
    }

    /// <summary>
    /// Makes the object work and look as its current level: the one step a level-up, a restore and a shop load
    /// share. Subclasses set their trays first, call this, then join their service lists.
    /// </summary>
    protected virtual void ApplyLevel()
    {
        SetUpdateRequierements();
        SetVisualLevel();
    }

    /// <summary>Sends "upgrade" with the object's own pair, the payment kind and the new level.</summary>
    private void SendUpgradeEvent(string key, string value, bool isByAd)
        => Zem.Analytics.CustomEvent(Analytics.Provider.Default, "upgrade", true, key, value, "cost", isByAd ? "ad" : "coin", "level", level);

    private void UpdateCounter()
    {
        if (upgradeCounter.IsLive())
            upgradeCounter.UpdateVisual(currentRequieredCoinToUpgrade, currentRequieredCoinToUpgrade / (requieredCoinToUpgrade + 0.01f));
        FrameBuildSite();
    }

    // What the player is to build next stays clear of the HUD: while the object is open for its first level, the
    // camera keeps its coin ring, price board and advert pad out from under the HUD. The parts stand still, so
    // their box is measured once.
    private Bounds? buildSite;
    private bool siteFramed;
    // Where the camera cannot keep everything clear of the HUD, what waits to be built goes before the sign.
    private const int BuildSiteWeight = 2;

    /// <summary>The world box the camera keeps clear of the HUD while this object waits to be built; none otherwise.</summary>
    public Bounds? FramedBuildSite => siteFramed ? buildSite : null;

    private void FrameBuildSite()
    {
        bool open = level == 0 && isUpgradeAvailable && SceneObject.ActiveInHierarchy;
        if (open == siteFramed) return;
        var framing = CameraFraming.Of(SceneObject.World);
        if (open)
        {
            buildSite ??= BuildSiteBox();
            if (buildSite is not Bounds box) return;
            framing.SetKeepClear(this, box, BuildSiteWeight);
        }
        else framing.RemoveKeepClear(this);
        siteFramed = open;
    }

    protected override void OnDestroy()
    {
        if (siteFramed) CameraFraming.Of(SceneObject.World).RemoveKeepClear(this);
        siteFramed = false;
    }

    // The box round the coin rings that pay for this object, its price board and its advert pad with its labels.
    private Bounds? BuildSiteBox()
    {
        var box = new CameraFraming.BoxBuilder();
        if (upgradeCounter.IsLive()) box.Add(upgradeCounter.SceneObject);
        if (machineUpgradorByAd.IsLive()) box.Add(machineUpgradorByAd.SceneObject);
        var shop = GetComponentInParent<Shop>(true);
        if (shop.IsLive())
            foreach (var ring in shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true))
                if (ReferenceEquals(ring.RelatedMachine, this)) box.Add(ring.SceneObject);
        return box.Box;
    }

    /// <summary>Shows or hides the advert station; <paramref name="visible"/> is what the family's rule asks for.</summary>
    protected virtual void SetAdStationVisible(bool visible)
    {
        if (machineUpgradorByAd.IsLive()) machineUpgradorByAd.SceneObject.SetActive(visible);
    }
}
