namespace Kolvex;

/// <summary>One saved countdown: start in whole seconds since 1 January of year 1 on the corrected local clock.</summary>
[Serializable]
public sealed class TimeData
{
    public int id;
    public long startTime;
    public float duration;
}
