using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Framework;

/// <summary>
/// What every game's networked player carries, one per room member on every device: the room member
/// and the platform identity taken from its nickname, the avatar resources, the score of the round and
/// the rounds won, and the fighter figure it is bound to. It registers as the local or the opponent's
/// player, binds itself to the player panels and mirrors its position through the state stream.
/// The template puts its <see cref="NetView"/> first, so ownership is known when it is created.
/// </summary>
public abstract partial class MGPlayerEntity : MGNetworkEntity
{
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

    /// <summary>The avatar resources that fit this copy: the local look on the owner's device, else the opponent's.</summary>
    public SumoResources Resources => IsLocal() ? m_localResources : m_oppResources;

    public void IncreaseRoundWinCounter() => m_roundWinCounter++;

    public int GetScore() => m_score;

    public void AddScore(int add) => m_score += add;

    /// <summary>True when the object has no view (a test or an offline figure), else whether it is owned here.</summary>
    public bool IsLocal() => View?.IsOwnedLocally ?? true;

    /// <summary>The per-round reset; the round wins stay.</summary>
    public virtual void ResetMe(int roundIndex)
    {
        m_score = 0;
        m_roundIndex = roundIndex;
        m_gotAskFromOpp = false;
        m_finishedRound = false;
    }

    /// <summary>The round is decided: the game's match manager ends it.</summary>
    public abstract void OnResultCallBack();
}
