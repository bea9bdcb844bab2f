namespace Zem;

/// <summary>The part of the configuration that only the asset supplies.</summary>
[Serializable]
public class StaticModel
{
    public Gameplay gameplay = new();
    public Vibration vibration = new();
}
