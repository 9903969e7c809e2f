using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Audio;

/// <summary>
/// No device: keeps track of what would play, on the device's frame time, so tests can check what
/// sounded. A voice that does not loop ends at the first update after its clip's length has passed
/// (paused time does not count; the frame it started in does not count either).
/// </summary>
public sealed class NullAudio : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<string> _played = [];
    private readonly List<int> _finished = [];
    private int _next;

    public bool IsAvailable => false;

    /// <summary>Names of the clips started, in order.</summary>
    public IReadOnlyList<string> Played => _played;

    /// <summary>Voices that exist now (sounding or paused).</summary>
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        _played.Add(clip.Name);
        _voices[++_next] = new Voice(clip, volume, loop, DeviceContext.CurrentOrNull?.Time.FrameCount ?? -1);
        return _next;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = false;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
        }
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out var v) && v.Paused;

    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public bool LoopsOf(int voice) => _voices.TryGetValue(voice, out var v) && v.Loop;

    public string? ClipOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Clip.Name : null;

    public void Update()
    {
        var time = DeviceContext.CurrentOrNull?.Time;
        if (time is null)
        {
            return;
        }

        foreach (var (id, v) in _voices)
        {
            if (v.Paused || v.StartFrame == time.FrameCount)
            {
                continue;
            }

            v.Position += time.FrameDelta;
            if (!v.Loop && v.Position >= v.Clip.Length)
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            _voices.Remove(id);
        }

        _finished.Clear();
    }

    private sealed class Voice(AudioClip clip, float volume, bool loop, long startFrame)
    {
        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public long StartFrame { get; } = startFrame;

        public float Volume { get; set; } = volume;

        public bool Paused { get; set; }

        public double Position { get; set; }
    }
}
