using System.Globalization;
using KickDuel.Engine.Audio;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Framework;


/// <summary>
/// Plays the game's music (one clip, optional loop) and effects (one-shots that overlap), finds
/// sounds by identifier, and keeps the two volumes in the settings store. One per device for the
/// whole run; the mute flag follows the effects volume and is off at the start of every run.
/// </summary>
public class SoundManager : TSingleton<SoundManager>
{
    public const string KEY_SOUND_VOLUME = "SoundVolume";
    public const string KEY_MUSIC_VOLUME = "MusicVolume";
    public const float MaxVolumeSound = 1.0f;

    private static readonly DeviceSlot<bool> s_isSoundMute = new();

    /// <summary>The sound list searched by identifier; the screen fills it from the game's sound bank.</summary>
    public Sound[] Clips = [];
    /// <summary>Plays the effects, one-shots that may overlap; added when the manager is created.</summary>
    public AudioPlayer? m_SfxEffect;
    /// <summary>Plays the music, one clip at a time; added when the manager is created.</summary>
    public AudioPlayer? m_BgMusic;

    public static bool IsSoundMute
    {
        get => s_isSoundMute.Value;
        set => s_isSoundMute.Value = value;
    }

    public override void OnCreated()
    {
        base.OnCreated();
        if (!Object.IsAlive)
        {
            return; // a duplicate on its way out
        }

        Init();
    }

    /// <summary>The stored effects volume, 1 when absent; clamped to 0 … 1 since the file can be edited.</summary>
    public static float GetSFXSound() => ReadVolume(KEY_SOUND_VOLUME);

    public static float GetBgMusic() => ReadVolume(KEY_MUSIC_VOLUME);

    public void SetSFXSoundVolume(float value)
    {
        Log.Info(nameof(SoundManager), "SetSFXSoundVolume: " + value.ToString(CultureInfo.InvariantCulture));
        var v = Clamp(value);
        if (m_SfxEffect.Exists())
        {
            m_SfxEffect!.Volume = v;
        }

        Store(KEY_SOUND_VOLUME, v);
        IsSoundMute = v <= 0.001f;
    }

    public void SetBgMusicVolume(float value)
    {
        Log.Info(nameof(SoundManager), "SetMusicVolume: " + value.ToString(CultureInfo.InvariantCulture));
        var v = Clamp(value);
        if (m_BgMusic.Exists())
        {
            m_BgMusic!.Volume = v;
        }

        Store(KEY_MUSIC_VOLUME, v);
    }

    private void Init()
    {
        if (!m_SfxEffect.Exists())
        {
            m_SfxEffect = Object.AddBehaviour<AudioPlayer>();
        }

        if (!m_BgMusic.Exists())
        {
            m_BgMusic = Object.AddBehaviour<AudioPlayer>();
        }

        m_SfxEffect!.Volume = GetSFXSound();
        m_BgMusic!.Volume = GetBgMusic();
    }

    private static float ReadVolume(string key) => Clamp(DeviceContext.Current.Settings.GetFloat(key, MaxVolumeSound));

    private static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxVolumeSound);

    // Saved at once: a volume the player switched must not be lost when the game is closed abruptly.
    private static void Store(string key, float value)
    {
        var settings = DeviceContext.Current.Settings;
        settings.SetFloat(key, value);
        settings.Save();
    }

    public void PlayOneShot(SoundType type)
    {
        if (IsSoundMute)
        {
            return;
        }

        var clip = GetSoundByType(type);
        if (clip is not null && m_SfxEffect.Exists())
        {
            m_SfxEffect!.PlayOneShot(clip);
        }
    }

    /// <summary>Plays whatever the mute flag says.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        if (m_SfxEffect.Exists())
        {
            m_SfxEffect!.PlayOneShot(clip);
        }
    }

    public void PlayAudio(SoundType type, bool loop)
    {
        if (IsSoundMute)
        {
            return;
        }

        var clip = GetSoundByType(type);
        if (clip is null)
        {
            Log.Info(nameof(SoundManager), "Clip null. Please recheck...");
            return;
        }

        if (!m_BgMusic.Exists())
        {
            Log.Info(nameof(SoundManager), "Null pointer...");
            return;
        }

        Play(m_BgMusic!, clip, loop);
    }

    public void PlayMusic(AudioClip clip, bool loop)
    {
        if (!m_BgMusic.Exists())
        {
            Log.Info(nameof(SoundManager), "Null pointer...");
            return;
        }

        m_BgMusic!.Stop();
        Play(m_BgMusic, clip, loop);
    }

    public void PauseSound() => m_SfxEffect?.Pause();

    public void ResumeSound() => m_SfxEffect?.Resume();

    public void StopSound() => m_SfxEffect?.Stop();

    public void PauseBgMusic() => m_BgMusic?.Pause();

    public void StopBgMusic() => m_BgMusic?.Stop();

    public void ResumeBgMusic()
    {
        if (m_BgMusic.Exists())
        {
            m_BgMusic!.Resume();
        }
    }

    protected void Play(AudioPlayer player, AudioClip clip, bool loop)
    {
        if (IsSoundMute)
        {
            return;
        }

        player.Clip = clip;
        player.Loop = loop;
        player.Play();
    }

    private AudioClip? GetSoundByType(SoundType type)
    {
        foreach (var sound in Clips)
        {
            if (sound.type == type)
            {
                return sound.clip;
            }
        }

        return null;
    }
}
