using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The sumo duel's round-decision calls, which this class shares with the sumo player. The penalty
/// game never sends them; their wire form is kept, and a player without a bound fighter reads as a
/// fighter that has not finished and is not at full power.
/// </summary>
public sealed partial class FootballPlayer
{
    public const int TAP_FULL = 20;

    [RemoteCall]
    public void AskOpponentRPC(string s, int roundIndex, int severTimeStamp)
    {
        Log.Info(nameof(FootballPlayer), "AskOpponentRPC " + s);
        if (m_gotAskFromOpp)
        {
            return;
        }

        if (roundIndex != m_roundIndex)
        {
            Log.Info(nameof(FootballPlayer), "Diff round index");
            return;
        }

        var mine = GetNetworkTypeString();
        if (s == mine)
        {
            return;
        }

        var finish = LocalFinishTime();
        var winner = severTimeStamp == finish ? BOTH : finish < severTimeStamp ? mine : s;
        Log.Info(nameof(FootballPlayer), "AskOpponentRPC Death by " + winner);
        Log.Info(nameof(FootballPlayer), "Opp FT is " + severTimeStamp);
        StartSequence(AnnounceWinner(winner));
        m_gotAskFromOpp = true;
    }

    [RemoteCall]
    public void WinIsRPC(string s)
    {
        if (m_finishedRound)
        {
            return;
        }

        Log.Info(nameof(FootballPlayer), "WinIsRPC " + s);
        var registry = MGNWGameManager.I;
        if (s == BOTH)
        {
            registry.LocalPlayer?.AddScore(1);
            registry.OppPlayer?.AddScore(1);
        }
        else if (s == GetNetworkTypeString())
        {
            registry.LocalPlayer?.AddScore(1);
        }
        else
        {
            registry.OppPlayer?.AddScore(1);
        }

        OnResultCallBack();
        m_finishedRound = true;
    }

    [RemoteCall]
    public void GetTapCountFromOpp(int counter)
    {
        if (View is { IsOwnedLocally: true } || m_localHandler is null)
        {
            return;
        }

        Log.Info(nameof(FootballPlayer), "opponent taps " + Math.Clamp(counter, 0, TAP_FULL));
    }

    /// <summary>Sends this player's taps to the other device.</summary>
    public void SendTapCount(int tapCount) =>
        View?.CallRemote("GetTapCountFromOpp", CallTarget.OthersBuffered, tapCount);

    /// <summary>A fighter that has not finished has the latest possible finish time.</summary>
    private static int LocalFinishTime() => int.MaxValue;

    private IEnumerator AnnounceWinner(string winner)
    {
        yield return Wait.EndOfFrame;
        View?.CallRemote("WinIsRPC", CallTarget.AllBuffered, winner);
    }
}
