/*
 * Starts and controls sound on two players: m_SfxEffect for one-shots, m_BgMusic for tracks that
 * may loop. Calls by SoundType first look up their clip in Clips, while calls by clip go straight
 * to a player. A missing player or an unlisted type ends the call without playing.
 */
using KickDuel.Engine.Audio;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Shell;

public partial class SoundManager
{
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

    /// <summary>
    /// Uses the music player, so a clip started here takes the place of the current background
    /// track.
    /// </summary>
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

        // Stopping comes before the mute check in Play, so a call while muted ends the old track
        // and leaves its clip assigned.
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

    /// <summary>
    /// The first entry of the type wins, so a later duplicate is not reached; null when none
    /// matches.
    /// </summary>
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
