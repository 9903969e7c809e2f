using KickDuel.Engine.Audio;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Games.Shooting;

/// <summary>One bullet icon of the magazine; it owns the click it makes when it comes back.</summary>
public sealed class Bullet : Behaviour
{
    /// <summary>Plays the reload click; taken from the icon's object when it is created.</summary>
    public AudioPlayer? m_audio;

    public override void OnCreated() => m_audio = Object.GetBehaviour<AudioPlayer>();

    /// <summary>Plays the reload click from the start, at the stored effects volume.</summary>
    public void ReloadSound()
    {
        if (m_audio is not { IsAlive: true } audio)
        {
            return;
        }

        audio.Volume = SoundManager.GetSFXSound();
        audio.Play();
    }
}
