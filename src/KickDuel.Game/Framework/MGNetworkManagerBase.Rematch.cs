using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// A rematch in the same room: each player asks ("RematchRPC") or declines ("RematchDeclinedRPC") after the
/// result. The room's referee agrees it when both asked in time and counts it in "!rematch"; a room without
/// a referee (no "!rematch" key) has the master count it in "#rematch" instead. The count moving on starts
/// the next match on both devices at once.
/// </summary>
public partial class MGNetworkManagerBase
{
    /// <summary>The referee's count of agreed rematches; present from the room's creation in a refereed room.</summary>
    public const string REMATCH_KEY = "!rematch";

    /// <summary>The master's count of agreed rematches, in a room that has no referee.</summary>
    public const string MASTER_REMATCH_KEY = "#rematch";

    private bool m_rematchAsked;
    private bool m_rematchOffered;
    private bool m_rematchClosed;
    private int m_rematches;
    private bool m_opponentChecked = true;

    /// <summary>This player asked for a rematch of the match that just ended.</summary>
    public bool RematchAsked => m_rematchAsked;

    /// <summary>The opponent asked for a rematch of the match that just ended.</summary>
    public bool RematchOffered => m_rematchOffered;

    /// <summary>Rematches agreed in this room so far.</summary>
    public int Rematches => m_rematches;

    /// <summary>
    /// The opponent's balance check for the coming match passed. Always so for the room's first match (it
    /// checked before it joined); after a rematch is agreed, once its word arrives: the platform stakes only
    /// players who checked, so the master registers no earlier.
    /// </summary>
    public bool OpponentChecked => m_opponentChecked;

    /// <summary>A rematch can be offered: the match ended with both players still in the room and nobody declined.</summary>
    public bool CanOfferRematch =>
        !m_rematchClosed && !m_opponentGone && !m_seatLost && GameSync is { IsResultShown: true }
        && MultiplayerService.IsInRoom() && MultiplayerService.GetOtherPlayers().Length > 0;

    private static bool RefereeDecidesRematch => MultiplayerService.TryGetRoomProperty(REMATCH_KEY, out _);

    /// <summary>This player asks for a rematch; once per result.</summary>
    public void AskRematch()
    {
        if (!CanOfferRematch || m_rematchAsked)
        {
            return;
        }

        Log.Info(nameof(MGNetworkManagerBase), "asking for a rematch");
        m_rematchAsked = true;
        View?.CallRemote(FrameworkCalls.Rematch, CallTarget.Others);
        MultiplayerService.FlushOutgoing();
        AgreeAsMaster();
    }

    /// <summary>
    /// This player will not play again: the opponent hears why, and a referee closes the offer. Sent once per
    /// result, and again for a short balance after a rematch was agreed (its stake cannot be held).
    /// </summary>
    public void DeclineRematch(RematchEnd why)
    {
        var inQuestion = GameSync is { IsResultShown: true } || (m_rematches > 0 && GameSync is { IsStarted: false });
        if (m_rematchClosed || !inQuestion || !MultiplayerService.IsInRoom())
        {
            return;
        }

        Log.Info(nameof(MGNetworkManagerBase), "no rematch: " + why);
        m_rematchClosed = true;
        View?.CallRemote(FrameworkCalls.RematchDeclined, CallTarget.Others, (int)why);
        MultiplayerService.FlushOutgoing();
    }

    /// <summary>This player's balance check for the agreed rematch passed.</summary>
    public void RematchChecked() => View?.CallRemote(FrameworkCalls.RematchChecked, CallTarget.Others);

    [RemoteCall]
    public void RematchRPC(CallInfo info)
    {
        // Kept even before this device's own result shows: the opponent's may have shown a moment earlier.
        if (info.IsOwnCopy || m_rematchClosed)
        {
            return;
        }

        Log.Info(nameof(MGNetworkManagerBase), "the opponent asks for a rematch");
        m_rematchOffered = true;
        Ui?.RematchOffered();
        AgreeAsMaster();
    }

    [RemoteCall]
    public void RematchDeclinedRPC(int why)
    {
        var end = Enum.IsDefined((RematchEnd)why) ? (RematchEnd)why : RematchEnd.DECLINED;
        Log.Info(nameof(MGNetworkManagerBase), "the opponent will not play again: " + end);
        m_rematchClosed = true;
        Ui?.RematchDeclined(end);
    }

    [RemoteCall]
    public void RematchCheckedRPC() => m_opponentChecked = true;

    public override void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object> changed)
    {
        var key = RefereeDecidesRematch ? REMATCH_KEY : MASTER_REMATCH_KEY;
        if (changed.TryGetValue(key, out var value) && value is int count && count > m_rematches)
        {
            Agreed(count);
        }
    }

    /// <summary>Without a referee the master, holding both asks, counts the rematch for both devices.</summary>
    private void AgreeAsMaster()
    {
        if (m_rematchAsked && m_rematchOffered && !RefereeDecidesRematch && MultiplayerService.IsMasterClient())
        {
            MultiplayerService.SetRoomProperties(new Dictionary<string, object> { [MASTER_REMATCH_KEY] = m_rematches + 1 });
        }
    }

    private void Agreed(int count)
    {
        if (!m_rematchAsked || m_rematchClosed)
        {
            Log.Warning(nameof(MGNetworkManagerBase), "rematch " + count + " counted, but this player did not ask for it");
            return;
        }

        Log.Info(nameof(MGNetworkManagerBase), "rematch " + count + " agreed");
        m_rematches = count;
        m_rematchAsked = false;
        m_rematchOffered = false;
        m_opponentChecked = false;
        Ui?.RematchAgreed();
    }
}
