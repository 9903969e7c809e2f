using System.Collections;
using KickDuel.Engine.Sequences;

namespace KickDuel.Game.Framework;

/// <summary>The round-end steps every game's manager shares.</summary>
public abstract partial class MGGameSyncManagerBase
{
    /// <summary>
    /// The round win goes to the player with the higher score (the goal sound when it is this one);
    /// an even round wins nothing. Returns the local score compared with the opponent's.
    /// </summary>
    protected static int AwardRoundWin()
    {
        var registry = MGNWGameManager.I;
        var local = registry.LocalPlayer;
        var opp = registry.OppPlayer;
        var localScore = local?.m_score ?? 0;
        var oppScore = opp?.m_score ?? 0;
        if (localScore > oppScore)
        {
            SoundManager.Instance?.PlayOneShot(SoundType.Goal);
            local!.IncreaseRoundWinCounter();
        }
        else if (oppScore > localScore)
        {
            opp!.IncreaseRoundWinCounter();
        }

        return localScore.CompareTo(oppScore);
    }

    /// <summary>
    /// The end of a counted round, as a nested step of its sequence: a pause to show it, then the
    /// match's end when <paramref name="matchOver"/> holds, else <paramref name="nextRound"/>. Nothing
    /// follows once the match has finished meanwhile (the opponent left).
    /// </summary>
    protected IEnumerator EndOrNextRound(float pause, Func<bool> matchOver, Action nextRound)
    {
        yield return Wait.Seconds(pause);
        if (m_gameFinished)
        {
            yield break;
        }

        if (matchOver())
        {
            FinishGame();
            yield break;
        }

        nextRound();
    }

    /// <summary>Shows the round-end popup, which names the coming round (counted from 0).</summary>
    protected static void ShowNextRound(int round)
    {
        Ui?.ShowNextRound(round);
    }
}
