using System.Globalization;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Games.Penalty;

public sealed partial class PenaltyGameSyncManager
{
    public void SendKickPos(int index, float speed)
    {
        LogLine("SendKickPos " + index.ToString(CultureInfo.InvariantCulture));
        m_isSentKickPos = true;
        var key = SealKey;
        // Sealed under the round: nobody sees a pick before both are in, and both devices get them together.
        PickView(PenaltyCalls.KickPick)?.CallSealed(PenaltyCalls.KickPick, key, index, speed);
    }

    public void SendGoalPos(int index, float speed)
    {
        LogLine("SendGoalPos " + index.ToString(CultureInfo.InvariantCulture));
        m_isSentGoalPos = true;
        var key = SealKey;
        PickView(PenaltyCalls.KeeperPick)?.CallSealed(PenaltyCalls.KeeperPick, key, index, speed);
    }

    /// <summary>
    /// The round's kick pick, as the room released it with the keeper's: the opponent's on this device's
    /// keeper turn, this player's own on its kicker turn (the shot plays the released pick, so both
    /// devices play the same one even when the room's deadline had to stand in for a late pick).
    /// </summary>
    [RemoteCall]
    public void GotKickPosRPC(int index, float speed, CallInfo info)
    {
        LogLine("GotKickPosRPC " + index.ToString(CultureInfo.InvariantCulture));
        if (TakesPick(kickerPick: true, m_isGotKickPos, info.Sender, info) is not { } view)
        {
            return;
        }

        TakeKickPick(view, PenaltyRules.ReadPick(index));
    }

    /// <summary>The round's keeper pick, as the room released it (see <see cref="GotKickPosRPC"/>).</summary>
    [RemoteCall]
    public void GotGoalPosRPC(int index, float speed, CallInfo info)
    {
        LogLine("GotGoalPosRPC " + index.ToString(CultureInfo.InvariantCulture));
        if (TakesPick(kickerPick: false, m_isGotGoalPos, info.Sender, info) is not { } view)
        {
            return;
        }

        TakeKeeperPick(view, PenaltyRules.ReadPick(index));
    }

    /// <summary>The room's deadline came before a player's pick: it counts as no pick, on every device alike.</summary>
    public void OnSealedCallMissed(int key, NetPlayer player)
    {
        LogLine("no pick from " + OutsideText.Escape(player.NickName) + " in round " + (key - m_sealBase + 1).ToString(CultureInfo.InvariantCulture));
        var kicker = IsLocal(player) ? Roles.IsKickerTurn() : Roles.IsGoalKeeperTurn();
        var info = new CallInfo(player, 0) { SealedKey = key };
        if (TakesPick(kicker, kicker ? m_isGotKickPos : m_isGotGoalPos, player, info) is not { } view)
        {
            return;
        }

        if (IsLocal(player))
        {
            // This device's own pick came too late: nothing more to pick this round.
            m_actionClicked = true;
            SetActionButton(false);
            Roles.ActiveDrag = false;
            Ui.m_actionCountDown.StopCount();
        }

        if (kicker)
        {
            TakeKickPick(view, PenaltyRules.NoPick);
        }
        else
        {
            TakeKeeperPick(view, PenaltyRules.NoPick);
        }
    }

    private void TakeKickPick(StateMatch view, int pick)
    {
        m_isGotKickPos = true;
        if (ReferenceEquals(view, Roles.kicker))
        {
            view.SetBallTargetPosIndex(pick);
        }
        else
        {
            view.GotBallTargetPosIndex(pick, view.m_goal);
        }

        FinishRoundWhenBothIn();
    }

    private void TakeKeeperPick(StateMatch view, int pick)
    {
        m_isGotGoalPos = true;
        if (ReferenceEquals(view, Roles.goalKeeper))
        {
            view.SetGoalKeeperTargetPosIndex(pick);
        }
        else
        {
            view.GotGoalKeeperTargetPosIndex(pick, view.m_goal);
        }

        FinishRoundWhenBothIn();
    }

    /// <summary>Both released picks are here: the shot plays, once the round runs (a release may come before a late device starts it).</summary>
    private void FinishRoundWhenBothIn()
    {
        if (m_isGotKickPos && m_isGotGoalPos && m_gameStarted)
        {
            RoundFinished();
        }
    }

    /// <summary>
    /// The view a released pick goes to, or null when it does not count: after the match, for another
    /// round's key, from a player not in that role this round, twice, or once the round's shot began. A
    /// plain (unsealed) pick sent before the current start stamp belongs to an earlier round.
    /// </summary>
    private StateMatch? TakesPick(bool kickerPick, bool alreadyGot, NetPlayer sender, CallInfo info)
    {
        string? refused = null;
        var localIsSender = IsLocal(sender);

        // The roles of this round on this device: the drawn first kicker's, swapped every round.
        var senderKicks = localIsSender ? Roles.IsKickerTurn() : Roles.IsGoalKeeperTurn();
        StateMatch? view = kickerPick == localIsSender ? Roles.kicker : Roles.goalKeeper;
        if (m_gameFinished)
        {
            refused = "match finished";
        }
        else if (info.SealedKey is { } key && key != SealKey)
        {
            refused = "for round " + (key - m_sealBase + 1).ToString(CultureInfo.InvariantCulture);
        }
        else if (m_roundFinished && m_gameStarted)
        {
            refused = "round already finished";
        }
        else if (senderKicks != kickerPick || view is null)
        {
            refused = "not expected in this role";
        }
        else if (alreadyGot)
        {
            refused = "already have this round's pick";
        }
        else if (info.SealedKey is null && RoomTimer is { } timer && unchecked(info.SentTime - timer.RoomStartTimestamp) < 0)
        {
            refused = "sent before this round's start";
        }

        if (refused is not null)
        {
            LogLine("pick dropped: " + refused);
            return null;
        }

        return view;
    }

    /// <summary>This device's player (outside a room, where a call runs here at once, the sender is 0).</summary>
    private static bool IsLocal(NetPlayer player) => player.Id == (MultiplayerService.GetLocalPlayer()?.Id ?? 0);

    /// <summary>The view the picks go out on, or none (logged: the pick is not sent).</summary>
    private NetView? PickView(string call)
    {
        netView ??= Object.GetBehaviour<NetView>();
        if (netView is null)
        {
            LogLine("no network view: " + call + " not sent");
        }

        return netView;
    }
}
