namespace Zem;

/// <summary>Waiters' carrying capacity and walking speed by level, shared by all shops.</summary>
[Serializable]
public class WaitersLevelConfig
{
    public List<int> capacity = new();
    public List<float> speed = new();
}
