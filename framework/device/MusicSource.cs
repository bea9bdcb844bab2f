using Kolvex.Engine;

namespace Kolvex;

/// <summary>The music track that is current: its source and the volume it was asked to play at.</summary>
public sealed class MusicSource
{
    public float targetVolume = 1f;
    public AudioSource? source;
}
