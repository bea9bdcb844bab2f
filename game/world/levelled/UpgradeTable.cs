using System.Numerics;
using Infrastructure;
using Kolvex;
using Kolvex.Engine;

/// <summary>
/// An upgrade room (the player's or the staff's): bought like any levelled object, then tells the screens
/// when the avatar walks in (its upgrade popup opens) and out (it closes).
/// </summary>
public sealed class UpgradeTable : Upgradable
{
    public enum UpgradeType
    {
        Player = 0,
        staff = 1,
    }

    public UpgradeType upgradeType;
    public Animator? managerAnimator;
    public SceneObject? tutorial3dArrow;
    /// <summary>The room's name on its back wall, kept clear of the HUD once the room stands.</summary>
    public TextMesh? sign;

    /// <summary>Whether the staff room's hint is showing now.</summary>
    public bool IsHintShown { get; private set; }

    protected override void Start()
    {
        machineName = upgradeType == UpgradeType.Player ? "player_upgrade_room" : "staff_upgrade_room";
    }

    protected override void Update()
    {
        bool hint = isUnlocked && level == 0 && levels.Count > 0 && CurrentLevelDetail.requieredCoinForUpgrade < Profile.Coins
            && Profile.Level == 2 && upgradeType == UpgradeType.staff;
        if (hint)
        {
            var p = Transform.Position;
            TutorialLine.SetDestination(new Vector3(p.X - 3.5f, p.Y, p.Z));
            TutorialLine.SetActiveState(true);
        }
        IsHintShown = hint;
        if (tutorial3dArrow.IsLive() && tutorial3dArrow.ActiveSelf != hint) tutorial3dArrow.SetActive(hint);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && level > 0) OpenRelatedPopup();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || level <= 0) return;
        ShopEvents.Of(SceneObject.World).RaiseUpgradeRoomLeft(this);
        if (Zem.PlayInfo.stats.didUpgradeAny)
        {
            Zem.AdLogic.Instance.TryInterstitial(Zem.Ad.Places.exitUpgradeRoomInterstitial, 0);
            Zem.PlayInfo.stats.didUpgradeAny = false;
        }
    }

    /// <summary>Greets the player and asks for the room's popup (the screens keep one of it on top).</summary>
    public void OpenRelatedPopup()
    {
        if (managerAnimator.IsLive()) managerAnimator.SetTrigger("PlayerEnter");
        ShopEvents.Of(SceneObject.World).RaiseUpgradeRoomEntered(this);
    }

    protected override void OnLevelTaken(bool isByAd)
    {
        OpenRelatedPopup();
        if (upgradeType == UpgradeType.Player)
            Zem.Analytics.CustomEvent(Analytics.Provider.Default, "FTUE_tutorial_finish", true);
        TutorialLine.SetActiveState(false);
        FrameSign();
    }

    protected override (string key, string value) UpgradeItem => ("item", upgradeType.ToString().ToLowerInvariant() + "_upgrade_room");

    public override void ResetMachine(int targetLevel, bool unlockState)
    {
        base.ResetMachine(targetLevel, unlockState);
        RestoreAndApplyLevel(targetLevel, unlockState);
        if (level == 0 && isUnlocked) onUnlock.Invoke();
        FrameSign();
    }

    // A built room's name stays readable: the camera keeps it out from under the HUD as it does the shop's sign.
    private void FrameSign()
    {
        if (!sign.IsLive()) return;
        var framing = CameraFraming.Of(SceneObject.World);
        var box = new CameraFraming.BoxBuilder();
        if (level > 0) box.Add(sign.SceneObject);
        if (box.Box is Bounds b) framing.SetKeepClear(sign, b);
        else framing.RemoveKeepClear(sign);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (sign is not null) CameraFraming.Of(SceneObject.World).RemoveKeepClear(sign);
    }
}
