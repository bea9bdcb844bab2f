namespace Zem;

/// <summary>Lengths of device vibrations in milliseconds.</summary>
[Serializable]
public class Vibration
{
    public int win = 70;
    public int lose = 70;
    /// <summary>A good is placed into a storage.</summary>
    public int resourcePlace = 30;
    /// <summary>Goods or money are picked up.</summary>
    public int resourcePick = 30;
    /// <summary>A levelled object levels up.</summary>
    public int upgrade = 50;
    public int uiButton = 30;
}
