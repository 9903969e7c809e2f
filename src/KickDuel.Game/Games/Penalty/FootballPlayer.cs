using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The penalty game's player object: the platform identity of its player and the match counters.
/// The networked side (ownership, state stream, calls) joins it with the match framework.
/// </summary>
public sealed class FootballPlayer : Behaviour
{
    public const string TAG = "[FootballPlayer] ";

    public WGPOrvoWalletUserShort m_wgpUserInfo;
    public int m_score;
    public int m_roundWinCounter;

    public WGPOrvoWalletUserShort WGPUserInfo => m_wgpUserInfo;

    public int RoundWinCounter => m_roundWinCounter;

    public void IncreaseRoundWinCounter() => m_roundWinCounter++;

    public int GetScore() => m_score;

    public void AddScore(int add) => m_score += add;

    public override void OnDestroyed()
    {
        var registry = MGNWGameManager._i;
        if (registry is null)
        {
            return;
        }

        // Clear only our own slot: the registry may already hold a newer entity.
        if (ReferenceEquals(registry.LocalPlayerRaw, this))
        {
            registry.LocalPlayer = null;
        }

        if (ReferenceEquals(registry.OppPlayerRaw, this))
        {
            registry.OppPlayer = null;
        }
    }
}
