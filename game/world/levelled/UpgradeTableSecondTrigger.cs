using Kolvex.Engine;

/// <summary>A further zone of an upgrade room that opens the room's popup whatever the room's level.</summary>
public sealed class UpgradeTableSecondTrigger : Behaviour
{
    public UpgradeTable? parrentUpgradeTable;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && parrentUpgradeTable.IsLive()) parrentUpgradeTable.OpenRelatedPopup();
    }
}
