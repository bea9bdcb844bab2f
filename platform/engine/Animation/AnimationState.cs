namespace Kolvex.Engine;

/// <summary>The playback of one clip on a <see cref="ClipPlayer"/>: where it stands and how strongly it shows.</summary>
public sealed class AnimationState
{
    internal float targetWeight, fadeSpeed;

    internal AnimationState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.name;
    /// <summary>Seconds; at least a frame's worth so a zero-length clip still ends.</summary>
    public float Length => MathF.Max(Clip.length, 1e-4f);
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public float Weight { get; internal set; }
    /// <summary>Whether it is playing (it advances and moves the parts).</summary>
    public bool Enabled { get; internal set; }

    public override string ToString() => Name;
}
