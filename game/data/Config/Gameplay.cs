namespace Zem;

/// <summary>The game's tuning.</summary>
[Serializable]
public class Gameplay
{
    public GeneralConfigs generalConfigs = new();
    public Animations animations = new();
    public Movement movement = new();
    public CameraAndPositions cameraPositions = new();
    /// <summary>One entry per shop, index = shop id; its length is the number of shops.</summary>
    public List<StoreConfigs> stores = new();
    public WaitersLevelConfig waiterLevels = new();
    public PlayerUpgrades playerUpgradeLevels = new();
    public RushHour rushHour = new();
}
