using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Games.Shooting;

/// <summary>
/// Plays a zombie's death where it stood when the kill is announced, on each device. It sits before
/// the zombie on its object, so it hears the announcement before the zombie removes itself.
/// </summary>
public sealed class ZombieKillEffect : Behaviour
{
    public MGZDeathEffect? m_effect;

    private bool m_played;

    public bool Played => m_played;

    [RemoteCall]
    public void DieByRPC(string s)
    {
        if (m_played)
        {
            return;
        }

        m_played = true;
        var at = Object.Position;
        SoundManager.Instance?.PlayOneShot(SoundType.ZDeath);
        if (m_effect is not { IsAlive: true } effect)
        {
            return;
        }

        effect.Object.SetActive(true);
        if (effect.m_deathEffect is { } burst)
        {
            burst.Object.Position = at;
            burst.Play();
        }

        effect.Damage(new Vector3(at.X, at.Y, 0));
    }
}
