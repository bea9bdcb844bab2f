namespace Kolvex.Engine;

/// <summary>A named motion of an object's parts over <see cref="length"/> seconds, played by a <see cref="ClipPlayer"/>.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public ClipWrap wrap = ClipWrap.Once;
    public List<ClipCurve> curves = new();

    public override string ToString() => name;
}
