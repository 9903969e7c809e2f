namespace KickDuel.Engine.Audio;

/// <summary>
/// No device: keeps track of what would play, on the device clock, so tests can check what sounded.
/// </summary>
public sealed class NullAudio : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<string> _played = [];
    private int _next;

    public bool IsAvailable => false;

    /// <summary>Names of the clips started, in order.</summary>
    public IReadOnlyList<string> Played => _played;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        _played.Add(clip.Name);
        _voices[++_next] = new Voice(clip, volume, loop);
        return _next;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Volume = volume };
        }
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public void Update()
    {
    }

    private sealed record Voice(AudioClip Clip, float Volume, bool Loop);
}
