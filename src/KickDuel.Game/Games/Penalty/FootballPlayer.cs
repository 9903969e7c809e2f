using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The penalty game's networked player, one per room member on every device: it registers as the
/// local or the opponent's player, binds itself to the player panels, carries the platform identity
/// taken from its nickname and the match counters, and mirrors its position through the state stream.
/// The template puts its <see cref="NetView"/> first, so ownership is known when it is created.
/// </summary>
public sealed partial class FootballPlayer : MGNetworkEntity
{
    public const string TAG = "[FootballPlayer] ";

    /// <summary>The name under which <see cref="CreateTemplate"/> is registered for the connection manager's spawn.</summary>
    public const string TEMPLATE = "FootballPlayer";

    /// <summary>Share of the remaining distance the opponent's copy closes per second of step time.</summary>
    public const float FOLLOW_RATE = 7.5f;

    public NetPlayer? m_pPlayer;
    public SumoResources m_localResources = new();
    public SumoResources m_oppResources = new();
    public SceneObject? m_transform;
    public int m_score;
    public int m_roundWinCounter;
    public Vector3 m_desiredPos;
    public bool m_firstUpdate = true;
    public WGPOrvoWalletUserShort m_wgpUserInfo;
    public SumoLocalHandler? m_localHandler;
    public int m_roundIndex;
    public bool m_gotAskFromOpp;
    public bool m_finishedRound;

    public NetPlayer? PPlayer => m_pPlayer;

    public int RoundWinCounter => m_roundWinCounter;

    /// <summary>A copy: the record is a value.</summary>
    public WGPOrvoWalletUserShort WGPUserInfo => m_wgpUserInfo;

    public void IncreaseRoundWinCounter() => m_roundWinCounter++;

    public int GetScore() => m_score;

    public void AddScore(int add) => m_score += add;

    /// <summary>The spawn template: the view first, so ownership is known when the player is created.</summary>
    public static SceneObject CreateTemplate()
    {
        var obj = new SceneObject(TEMPLATE);
        obj.AddBehaviour<NetView>();
        obj.AddBehaviour<FootballPlayer>();
        return obj;
    }

    /// <summary>The per-round reset; the round wins stay.</summary>
    public void ResetMe(int roundIndex)
    {
        m_score = 0;
        m_roundIndex = roundIndex;
        m_gotAskFromOpp = false;
        m_finishedRound = false;
    }
}
