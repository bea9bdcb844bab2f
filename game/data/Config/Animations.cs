using Kolvex.Engine;

namespace Zem;

[Serializable]
public class Animations
{
    /// <summary>Easing of a good flying to its target.</summary>
    public AnimationCurve ResourceStoreCurve = new();
    /// <summary>Seconds of that flight, also of hand-overs between carriers, tables and storages.</summary>
    public float ResourceStoreDuration = 0.7f;
    public AnimationCurve ResourceConsumeCurve = new();
}
