using System.Collections;
using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Rules.Sumo;

namespace KickDuel.Game.Games.Sumo;

/// <summary>
/// The round's decision. Each device holds both players, so the flags that let a round be asked and
/// decided once live on the device's duel manager, not on either player object.
/// </summary>
public sealed partial class SumoPlayer
{
    public override void OnFullMeter() => FullPower();

    /// <summary>This player filled the meter: stamp the finish time and ask the opponent who was first.</summary>
    public void FullPower()
    {
        var duel = Duel;
        if (!m_localHandler.Exists() || m_localHandler!.m_fullPower || duel is null || duel.m_gotAskFromOpp || duel.m_finishedRound)
        {
            return;
        }

        var fighter = m_localHandler;
        fighter.m_fullPower = true;
        var finish = MGNetWorkClassCaller.I?.m_nwRoomTimer is { } timer ? timer.RoomTimestamp : MultiplayerService.GetServerTime();
        fighter.m_finishedServerTimeStamp = finish;
        var role = GetNetworkTypeString();
        View?.CallRemote(SumoCalls.Ask, CallTarget.OthersBuffered, role, m_roundIndex, finish);
        MultiplayerService.FlushOutgoing();
        Log.Info(nameof(SumoPlayer), "Local Ask AskOpponentRPC " + role + " " + finish.ToString(CultureInfo.InvariantCulture));
        MGUIHandler.Current?.popupWaitingResult.Show();
    }

    /// <summary>The opponent filled its meter: decide by the two finish times and announce the winner to both devices.</summary>
    [RemoteCall]
    public void AskOpponentRPC(string s, int roundIndex, int severTimeStamp)
    {
        Log.Info(nameof(SumoPlayer), "AskOpponentRPC " + s);
        var duel = Duel;
        if (duel is null || duel.m_gotAskFromOpp || duel.m_finishedRound)
        {
            return;
        }

        if (roundIndex != m_roundIndex)
        {
            Log.Info(nameof(SumoPlayer), "Diff round index");
            return;
        }

        var mine = GetNetworkTypeString();
        if (s == mine)
        {
            return;
        }

        if (SumoGameSyncManager.IsRefereed)
        {
            // The referee counted the tap that filled the opponent's meter; this device only shows it and taps on.
            duel.m_oppFinish = severTimeStamp;
            if (m_localHandler.Exists())
            {
                m_localHandler!.SetTapCount(GameConfig.TOUCH_FULL_BAR_NUMBER);
            }

            return;
        }

        var local = FighterPlayer.LocalFighter;
        var t = local.Exists() ? local!.m_finishedServerTimeStamp : SumoLocalHandler.NOT_FINISHED;
        var winner = Decide(mine, t, s, severTimeStamp);
        duel.m_gotAskFromOpp = true;
        StartSequence(AnnounceWinner(winner));
        Log.Info(nameof(SumoPlayer), "AskOpponentRPC Death by " + winner);

        // Both fighters stop here: the answering device never asks a question of its own this round.
        if (m_localHandler.Exists())
        {
            m_localHandler!.m_fullPower = true;
        }

        if (local.Exists())
        {
            local!.m_fullPower = true;
        }

        Log.Info(nameof(SumoPlayer), mine + " " + t.ToString(CultureInfo.InvariantCulture));
        Log.Info(nameof(SumoPlayer), "Opp FT is " + severTimeStamp.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The round's winner on both devices: the first scores, both on equal times; a leftover of an earlier round is dropped.</summary>
    [RemoteCall]
    public void WinIsRPC(string s, CallInfo info)
    {
        var duel = Duel;
        if (duel is null || duel.m_finishedRound || IsBeforeRoundStart(info))
        {
            return;
        }

        if (SumoGameSyncManager.IsRefereed)
        {
            Log.Info(nameof(SumoPlayer), "WinIsRPC " + s + " ignored: the room's referee decides the round");
            return;
        }

        Log.Info(nameof(SumoPlayer), "WinIsRPC " + s);
        EndRound(s, m_localHandler);
    }

    /// <summary>
    /// The referee's verdict for this round (the winner's player id, 0: even). A device whose own view of
    /// the round (the two finish times it knows) differs logs both; the referee's is shown.
    /// </summary>
    public void TakeRefereeVerdict(int winnerId)
    {
        if (Duel is not { m_finishedRound: false } duel)
        {
            return;
        }

        var mine = GetNetworkTypeString();
        var theirs = mine == MASTER_CLIENT ? CLIENT : MASTER_CLIENT;
        var referee = winnerId == 0 ? BOTH : winnerId == MultiplayerService.GetLocalPlayer()?.Id ? mine : theirs;
        var myFinish = m_localHandler.Exists() ? m_localHandler!.m_finishedServerTimeStamp : SumoLocalHandler.NOT_FINISHED;
        var own = Decide(mine, myFinish, theirs, duel.m_oppFinish);
        if (own != referee)
        {
            Log.Warning(nameof(SumoPlayer), $"round {m_roundIndex + 1}: this device's result {own} (finishes {myFinish} / {duel.m_oppFinish}) differs from the referee's {referee}: the referee's is shown");
        }
        else
        {
            Log.Info(nameof(SumoPlayer), $"round {m_roundIndex + 1}: the referee's result {referee}");
        }

        EndRound(referee, FighterPlayer.OppFighter);
    }

    /// <summary>
    /// Scores the round for the role that won it (both on even), plays it on the fighters and ends the
    /// round; when the opponent won, <paramref name="filled"/> shows a full meter.
    /// </summary>
    private void EndRound(string winner, SumoLocalHandler? filled)
    {
        if (Duel is not { m_finishedRound: false } duel)
        {
            return;
        }

        duel.m_finishedRound = true;
        var registry = MGNWGameManager.I;
        var mine = GetNetworkTypeString();
        if (winner == BOTH)
        {
            registry.LocalPlayer?.AddScore(1);
            registry.OppPlayer?.AddScore(1);
        }
        else if (winner == mine)
        {
            registry.LocalPlayer?.AddScore(1);
        }
        else
        {
            registry.OppPlayer?.AddScore(1);
            if (filled.Exists())
            {
                filled!.SetTapCount(GameConfig.TOUCH_FULL_BAR_NUMBER);
            }
        }

        PlayResult(FighterPlayer.LocalFighter, winner == BOTH, winner == mine);
        PlayResult(FighterPlayer.OppFighter, winner == BOTH, winner != mine);
        OnResultCallBack();
    }

    /// <summary>The round's winner as the role the win call carries, by the rules' decision on the two finish times.</summary>
    public static string Decide(string mine, int myFinish, string theirs, int theirFinish) => SumoRules.Decide(myFinish, theirFinish) switch
    {
        SumoRoundResult.FirstWins => mine,
        SumoRoundResult.SecondWins => theirs,
        _ => BOTH,
    };

    /// <summary>The master's call when the round's time ran out undecided: both score.</summary>
    public void AnnounceDraw()
    {
        if (Duel is { } duel)
        {
            duel.m_gotAskFromOpp = true;
        }

        View?.CallRemote(SumoCalls.WinIs, CallTarget.AllBuffered, BOTH);
        MultiplayerService.FlushOutgoing();
    }

    private static void PlayResult(SumoLocalHandler? fighter, bool drawn, bool won)
    {
        if (fighter.Exists())
        {
            fighter!.SetState(drawn ? SumoLocalHandler.STATE.DRAWN : won ? SumoLocalHandler.STATE.ATTACK : SumoLocalHandler.STATE.DAMAGE);
        }
    }

    private IEnumerator AnnounceWinner(string winner)
    {
        yield return Wait.EndOfFrame;
        View?.CallRemote(SumoCalls.WinIs, CallTarget.AllBuffered, winner);
        MultiplayerService.FlushOutgoing();
        yield return Wait.EndOfFrame;
    }
}
