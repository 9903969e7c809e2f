/*
 * Starts sounds through raylib and hands out integer ids for them, keeping one table of base
 * sounds by clip and one of live aliases by id. Open must find a device before Play does anything;
 * Play then takes the clip's sound from SoundOf, aliases it and stores the voice. Update has to
 * run regularly, because only there are ended aliases noticed, loops restarted and the rest passed
 * to Stop. Dispose frees the aliases before the sounds whose samples they share, and closes the
 * device last.
 */
using KickDuel.Engine.Audio;
using KickDuel.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace KickDuel.Desktop.Backend;

/// <summary>
/// Plays clips through raylib. Each clip is loaded once; every voice is an alias of it, so one clip
/// can sound several times at once. Loops restart in <see cref="Update"/>. Without a device nothing
/// plays and every voice reads as stopped.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by reference, so two clips with equal samples get separate sounds. Entries stay loaded
    /// until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private int _next;
    private bool _open;

    /// <summary>False until <see cref="Open"/> found a device.</summary>
    public bool IsAvailable { get; private set; }

    internal int VoiceCount => _voices.Count;

    /// <summary>Opens the default device; when none is ready the game runs silently.</summary>
    public void Open()
    {
        if (_open)
        {
            return;
        }

        // Records the attempt, not its success: after a failed open, further calls return early
        // until Dispose resets the flag.
        _open = true;
        IsAvailable = NativeQuiet.Run(() =>
        {
            InitAudioDevice();
            return IsAudioDeviceReady();
        });
        if (!IsAvailable)
        {
            Log.Info(nameof(RaylibAudio), "no audio device; the game runs without sound");
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || clip.Samples.Length == 0)
        {
            // Real ids start at 1, because _next is incremented before use, so passing this 0 to
            // the other methods finds no voice and does nothing.
            return 0;
        }

        var alias = LoadSoundAlias(SoundOf(clip));
        SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        PlaySound(alias);
        _voices[++_next] = new Voice(alias, loop);
        return _next;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && !v.Paused)
        {
            v.Paused = true;
            PauseSound(v.Sound);
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused)
        {
            v.Paused = false;
            ResumeSound(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>
    /// True for a paused voice too, and for one that has ended until the next Update removes it.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            // Raylib does not report a paused sound as playing, so without the first test a paused
            // voice would be restarted or freed.
            if (v.Paused || IsSoundPlaying(v.Sound))
            {
                continue;
            }

            if (v.Loop)
            {
                PlaySound(v.Sound);
            }
            else
            {
                // Stop removes from _voices, so ended ids are gathered here and stopped after the
                // walk.
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            Stop(id);
        }

        _finished.Clear();
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        var ready = IsAvailable;
        IsAvailable = false;
        foreach (var v in _voices.Values)
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }

        _voices.Clear();
        foreach (var sound in _clips.Values)
        {
            UnloadSound(sound);
        }

        _clips.Clear();
        if (ready)
        {
            CloseAudioDevice();
        }
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        // The wave owns a raylib buffer; UnloadWave frees it once the sound has its own copy.
        var bytes = (uint)(clip.Samples.Length * sizeof(short));
        // Allocated by raylib because UnloadWave releases it with raylib's allocator. Samples are
        // 16-bit, so 1,000 of them take 2,000 bytes.
        var data = MemAlloc(bytes);
        clip.Samples.AsSpan().CopyTo(new Span<short>(data, clip.Samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)clip.Samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        _clips[clip] = sound;
        return sound;
    }

    /// <summary>
    /// A class, so Pause and Resume change the stored entry through the reference they look up.
    /// </summary>
    private sealed class Voice(Sound sound, bool loop)
    {
        public Sound Sound { get; } = sound;

        public bool Loop { get; } = loop;

        public bool Paused { get; set; }
    }
}
