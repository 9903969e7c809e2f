using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Penalty;


/// <summary>
/// The penalty game's networked player. Its counters are written by the penalty match manager; all
/// it adds to the shared player is its template and the round hand-off to that manager.
/// </summary>
public sealed class FootballPlayer : FighterPlayer
{
    public const string TAG = "[FootballPlayer] ";

    /// <summary>The name under which <see cref="CreateTemplate"/> is registered for the connection manager's spawn.</summary>
    public const string TEMPLATE = "FootballPlayer";

    /// <summary>The spawn template: the view first, so ownership is known when the player is created.</summary>
    public static SceneObject CreateTemplate()
    {
        var obj = new SceneObject(TEMPLATE);
        obj.AddBehaviour<NetView>();
        obj.AddBehaviour<FootballPlayer>();
        return obj;
    }

    /// <summary>The round is decided: the match manager's round-end sequence runs.</summary>
    public override void OnResultCallBack() => PenaltyGameSyncManager.Current?.RoundFinished();

    // The sumo duel's round-decision calls, which this class shares with the sumo player. The penalty game never sends them; their wire form is kept, and a player without a bound fighter reads as a fighter that has not finished and is not at full power.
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
        if (m_localHandler is { IsAlive: true } fighter)
        {
            fighter.m_fullPower = true;
        }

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
            if (m_localHandler is { IsAlive: true } fighter)
            {
                fighter.SetTapCount(GameConfig.TOUCH_FULL_BAR_NUMBER);
            }
        }

        OnResultCallBack();
        m_finishedRound = true;
    }

    /// <summary>The local player's fighter's finish time; one that has not finished (or no fighter) has the latest possible.</summary>
    private static int LocalFinishTime() =>
        FighterPlayer.LocalFighter is { IsAlive: true } fighter ? fighter.m_finishedServerTimeStamp : SumoLocalHandler.NOT_FINISHED;

    private IEnumerator AnnounceWinner(string winner)
    {
        yield return Wait.EndOfFrame;
        View?.CallRemote(PenaltyCalls.WinIs, CallTarget.AllBuffered, winner);
    }
}
