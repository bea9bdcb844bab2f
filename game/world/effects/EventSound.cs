using Kolvex;
using Kolvex.Engine;

/// <summary>A sound a template plays on one of its events (a level-up, an unlock, a refused payment).</summary>
public sealed class EventSound : Behaviour
{
    public AudioClip? clip;
    public float pitch = 1f;

    public void Play() => AudioManager.PlaySound(clip, pitch);
}
