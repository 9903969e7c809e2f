using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Audio;

/// <summary>
/// A sound source on an object. <see cref="Play"/> plays <see cref="Clip"/> as its one main voice
/// (starting it again restarts it); <see cref="PlayOneShot"/> adds voices that overlap and never loop.
/// Volume and mute changes reach every voice at once. Everything it plays stops when it is disabled,
/// its object is hidden or destroyed. It plays through the device's <see cref="IAudioBackend"/>.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    private readonly List<(int Voice, float Scale)> _oneShots = [];
    private readonly Predicate<(int Voice, float Scale)> _isOver;
    private int _main;
    private float _volume = 1f;
    private bool _mute;
    private bool _paused;
    private bool _bound;

    public AudioPlayer()
    {
        // Made once: the per-frame prune must not allocate a delegate.
        _isOver = o => !Backend.IsPlaying(o.Voice);
    }

    public AudioClip? Clip { get; set; }

    /// <summary>Read when <see cref="Play"/> starts the clip; a playing voice keeps the flag it started with.</summary>
    public bool Loop { get; set; }

    /// <summary>0 … 1; values outside are clamped, NaN reads as 0.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the voices without stopping them; they keep their place.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while any of its voices sounds (a paused player is not playing).</summary>
    public bool IsPlaying => !_paused && (Live(_main) || AnyOneShotLive());

    public bool IsPaused => _paused;

    private IAudioBackend Backend => Device.Audio;

    private float Effective => _mute ? 0f : _volume;

    /// <summary>Plays <see cref="Clip"/> from the start with <see cref="Loop"/>; the main voice that was playing stops.</summary>
    public void Play()
    {
        StopVoice(ref _main);
        Resume();
        if (Clip is null || !CanPlay())
        {
            return;
        }

        _main = Backend.Play(Clip, Effective, Loop);
    }

    /// <summary>Plays a clip once on top of whatever plays; its volume is the player's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay())
        {
            return;
        }

        Resume();
        PruneOneShots();
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        _oneShots.Add((Backend.Play(clip, Effective * scale, false), scale));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        if (!IsBound())
        {
            return;
        }

        StopVoice(ref _main);
        foreach (var (voice, _) in _oneShots)
        {
            Backend.Stop(voice);
        }

        _oneShots.Clear();
    }

    /// <summary>Holds every voice where it is, until <see cref="Resume"/>, <see cref="Play"/>, <see cref="PlayOneShot"/> or <see cref="Stop"/>.</summary>
    public void Pause()
    {
        if (_paused)
        {
            return;
        }

        _paused = true;
        ForEachVoice(v => Backend.Pause(v));
    }

    public void Resume()
    {
        if (!_paused)
        {
            return;
        }

        _paused = false;
        ForEachVoice(v => Backend.Resume(v));
    }

    public override void OnCreated() => _bound = true;

    public override void OnFrame() => PruneOneShots();

    public override void OnDisabled() => Stop();

    public override void OnDestroyed() => Stop();

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning(nameof(AudioPlayer), $"not played: the player on '{(IsBound() ? Name : "?")}' is inactive");
        return false;
    }

    private bool IsBound() => _bound;

    private bool Live(int voice) => voice != 0 && Backend.IsPlaying(voice);

    private bool AnyOneShotLive()
    {
        foreach (var (voice, _) in _oneShots)
        {
            if (Backend.IsPlaying(voice))
            {
                return true;
            }
        }

        return false;
    }

    private void PruneOneShots() => _oneShots.RemoveAll(_isOver);

    private void ApplyVolume()
    {
        if (!IsBound())
        {
            return;
        }

        if (_main != 0)
        {
            Backend.SetVolume(_main, Effective);
        }

        foreach (var (voice, scale) in _oneShots)
        {
            Backend.SetVolume(voice, Effective * scale);
        }
    }

    private void ForEachVoice(Action<int> action)
    {
        if (!IsBound())
        {
            return;
        }

        if (_main != 0)
        {
            action(_main);
        }

        foreach (var (voice, _) in _oneShots)
        {
            action(voice);
        }
    }

    private void StopVoice(ref int voice)
    {
        if (voice != 0)
        {
            Backend.Stop(voice);
            voice = 0;
        }
    }
}
