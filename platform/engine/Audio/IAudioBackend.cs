namespace Kolvex.Engine;

/// <summary>
/// What plays sound: the desktop layer implements it on the audio device; <see cref="SilentAudioBackend"/>
/// keeps the same timing without one. Voices are identified by positive numbers; 0 means "no voice".
/// All calls come from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip for playing (decoding, device buffers). Called before each start; must be cheap when already loaded. False when the clip cannot be played.</summary>
    bool LoadClip(AudioClip clip);

    /// <summary>Starts a voice playing <paramref name="clip"/> from its beginning; returns its id, or 0 when it could not start.</summary>
    int StartVoice(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops a voice for good; unknown or finished ids are ignored.</summary>
    void StopVoice(int voice);

    void PauseVoice(int voice);
    void ResumeVoice(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);

    /// <summary>Playback position in seconds of the clip.</summary>
    float GetTime(int voice);
    void SetTime(int voice, float seconds);

    /// <summary>True from the start until the voice finishes or is stopped; a paused voice is still active.</summary>
    bool IsVoiceActive(int voice);

    /// <summary>Once per frame with the unscaled frame time.</summary>
    void Update(float unscaledDeltaTime);
}
