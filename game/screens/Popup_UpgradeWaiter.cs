using Kolvex.Engine;

/// <summary>The staff room's popup: hire a waiter, waiters' carrying capacity and their speed, for the current shop.</summary>
public sealed class Popup_UpgradeWaiter : UpgradePopupParent
{
    /// <summary>Raised on opening while the next waiter costs nothing.</summary>
    public PersistentEvent onFirstUpgradeAvailable = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        int hired = UpgradeButton.CurrentLevel(UpgradeButton.UpgradeType.staff_count);
        if (UpgradeButton.TryPrice(UpgradeButton.UpgradeType.staff_count, hired, out int price) && price == 0) onFirstUpgradeAvailable.Invoke();
    }
}
