namespace Kolvex;

/// <summary>A burst of an emitter: at <see cref="time"/> seconds after play, between the two counts of particles.</summary>
public struct UiParticleBurst
{
    public float time;
    public float minCount;
    public float maxCount;

    public UiParticleBurst(float time, float minCount, float maxCount)
    {
        this.time = time;
        this.minCount = minCount;
        this.maxCount = maxCount;
    }
}
