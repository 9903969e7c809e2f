using System.Globalization;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Games.Penalty;

public sealed partial class PenaltyGameSyncManager
{
    public const string KICK_POS_RPC = "GotKickPosRPC";
    public const string GOAL_POS_RPC = "GotGoalPosRPC";

    public void SendKickPos(int index, float speed)
    {
        LogLine("SendKickPos " + index.ToString(CultureInfo.InvariantCulture));
        m_isSentKickPos = true;
        Send(KICK_POS_RPC, index, speed);
    }

    public void SendGoalPos(int index, float speed)
    {
        LogLine("SendGoalPos " + index.ToString(CultureInfo.InvariantCulture));
        m_isSentGoalPos = true;
        Send(GOAL_POS_RPC, index, speed);
    }

    /// <summary>The opponent's kick pick, taken on this device's keeper turn.</summary>
    [RemoteCall]
    public void GotKickPosRPC(int index, float speed, CallInfo info)
    {
        LogLine("GotKickPosRPC " + index.ToString(CultureInfo.InvariantCulture));
        var view = m_switchState?.goalKeeper;
        if (!TakesPick(m_switchState?.IsGoalKeeperTurn() ?? false, m_isGotKickPos, view, info))
        {
            return;
        }

        m_isGotKickPos = true;
        view!.GotBallTargetPosIndex(PenaltyRules.ReadPick(index), view.m_goal);
        if (m_isSentGoalPos)
        {
            RoundFinished();
        }
    }

    /// <summary>The opponent's keeper pick, taken on this device's kicker turn.</summary>
    [RemoteCall]
    public void GotGoalPosRPC(int index, float speed, CallInfo info)
    {
        LogLine("GotGoalPosRPC " + index.ToString(CultureInfo.InvariantCulture));
        var view = m_switchState?.kicker;
        if (!TakesPick(m_switchState?.IsKickerTurn() ?? false, m_isGotGoalPos, view, info))
        {
            return;
        }

        m_isGotGoalPos = true;
        view!.GotGoalKeeperTargetPosIndex(PenaltyRules.ReadPick(index), view.m_goal);
        if (m_isSentKickPos)
        {
            RoundFinished();
        }
    }

    /// <summary>
    /// A pick counts once a round, in the role that expects it, while the round's shot has not begun;
    /// one sent before the current start stamp belongs to an earlier round. A pick for the coming round
    /// may arrive before this device starts it, and is kept. An index that is no spot is taken as no
    /// pick, as the sender's own device reads it: dropping it would leave this device's round waiting
    /// for ever while the sender's plays.
    /// </summary>
    private bool TakesPick(bool expectedRole, bool alreadyGot, StateMatch? view, CallInfo info)
    {
        string? refused = null;
        if (m_gameFinished)
        {
            refused = "match finished";
        }
        else if (m_roundFinished && m_gameStarted)
        {
            refused = "round already finished";
        }
        else if (!expectedRole || view is null)
        {
            refused = "not expected in this role";
        }
        else if (alreadyGot)
        {
            refused = "already have this round's pick";
        }
        else if (MGNetWorkClassCaller.I?.m_nwRoomTimer is { } timer && unchecked(info.SentTime - timer.RoomStartTimestamp) < 0)
        {
            refused = "sent before this round's start";
        }

        if (refused is not null)
        {
            LogLine("pick dropped: " + refused);
            return false;
        }

        return true;
    }

    private void Send(string name, int index, float speed)
    {
        netView ??= Object.GetBehaviour<NetView>();
        if (netView is null)
        {
            LogLine("no network view: " + name + " not sent");
            return;
        }

        netView.CallRemote(name, CallTarget.OthersBuffered, index, speed);
    }
}
