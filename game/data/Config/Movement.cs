namespace Zem;

/// <summary>The avatar's movement.</summary>
[Serializable]
public class Movement
{
    /// <summary>Walking speed at full stick deflection, before the speed-level and avatar factors.</summary>
    public float basicSpeed = 1;
    /// <summary>Turning rate toward the stick direction, in thousands of degrees per second.</summary>
    public float rotationSpeed = 1;
}
