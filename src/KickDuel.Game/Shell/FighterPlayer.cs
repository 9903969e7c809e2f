using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Shell;

/// <summary>
/// A player bound to a duel fighter on its screen (the sumo ring's pair, or the match screen's small
/// pair in the corner): the fighter, the avatar resources, the relay of the taps that move it, and
/// the round flags of the fighters' race to a full meter.
/// </summary>
public abstract class FighterPlayer : MGPlayerEntity
{
    public SumoResources m_localResources = new();
    public SumoResources m_oppResources = new();
    public SumoLocalHandler? m_localHandler;
    public bool m_gotAskFromOpp;
    public bool m_finishedRound;

    /// <summary>The avatar resources that fit this copy: the local look on the owner's device, else the opponent's.</summary>
    public SumoResources Resources => IsLocal() ? m_localResources : m_oppResources;

    /// <summary>The fighter of this device's player, or none.</summary>
    public static SumoLocalHandler? LocalFighter => (MGNWGameManager.I.LocalPlayer as FighterPlayer)?.m_localHandler;

    /// <summary>The fighter of the opponent, or none.</summary>
    public static SumoLocalHandler? OppFighter => (MGNWGameManager.I.OppPlayer as FighterPlayer)?.m_localHandler;

    public override void OnCreated()
    {
        base.OnCreated();

        // The opponent's copy takes its fighter only while the opponent is in the room.
        if (MGBackgroundHandler.Current is { } background && (IsLocal() || m_pPlayer is not null))
        {
            BindFighter(IsLocal() ? background.m_localSumo : background.m_oppSumo);
        }
    }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        if (m_localHandler.Exists())
        {
            m_localHandler!.SetState(SumoLocalHandler.STATE.INTRO);
        }
    }

    public override void ResetMe(int roundIndex)
    {
        base.ResetMe(roundIndex);
        m_gotAskFromOpp = false;
        m_finishedRound = false;
    }

    /// <summary>Takes the fighter figure of this player, if the screen has one.</summary>
    protected virtual void BindFighter(SumoLocalHandler? fighter) => m_localHandler = fighter;

    /// <summary>Sends this player's taps to the other device, unless the fighter has finished.</summary>
    public virtual void SendTapCount(int tapCount)
    {
        if (m_localHandler.Exists() && m_localHandler!.m_fullPower)
        {
            return;
        }

        View?.CallRemote(FighterCalls.TapCount, CallTarget.OthersBuffered, tapCount);
    }

    /// <summary>The opponent's count moves its fighter copy here; a count sent before this round's start is a leftover.</summary>
    [RemoteCall]
    public void GetTapCountFromOpp(int counter, CallInfo info)
    {
        if (IsLocal() || !m_localHandler.Exists() || IsBeforeRoundStart(info))
        {
            return;
        }

        m_localHandler!.SetTapCount(counter);
    }

    /// <summary>The bound fighter's meter just filled; what follows is the game's.</summary>
    public virtual void OnFullMeter()
    {
    }
}
