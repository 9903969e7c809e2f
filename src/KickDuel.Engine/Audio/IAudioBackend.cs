namespace KickDuel.Engine.Audio;

/// <summary>
/// Plays clips. A voice is a handle to one playing instance; handles of stopped voices are stale and
/// ignored. A backend without a device reports <see cref="IsAvailable"/> false and plays nothing.
/// </summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    /// <summary>Holds a voice where it is; <see cref="Resume"/> goes on from there.</summary>
    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>True while the voice exists: sounding or paused, not finished and not stopped.</summary>
    bool IsPlaying(int voice);

    /// <summary>Called once a frame (streams refill, finished voices are released).</summary>
    void Update();
}
