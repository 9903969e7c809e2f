using System.Collections;
using System.Globalization;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Games.Penalty;

public sealed partial class PenaltyGameSyncManager
{
    public const float PRE_GO_WAIT = 1f;
    public const float RESULT_PAUSE = 2f;

    /// <summary>Both picks are held: the shot plays, once a round and never after the match ended.</summary>
    public void RoundFinished()
    {
        if (m_gameFinished || m_roundFinished)
        {
            return;
        }

        m_roundFinished = true;
        Ui.popupWaitingResult.Hide();
        StartSequence(OnRoundFinished());
    }

    /// <summary>
    /// The shot, the round win, a pause, then the end or the next round. The opponent may leave at any
    /// point and so finish the match: then the sequence ends quietly and prepares nothing.
    /// </summary>
    public IEnumerator OnRoundFinished()
    {
        var switcher = Roles;
        switcher.PreGo();
        yield return Wait.Seconds(PRE_GO_WAIT);
        if (m_gameFinished)
        {
            yield break;
        }

        switcher.GO();
        while (!switcher.IsFinished())
        {
            if (m_gameFinished)
            {
                yield break;
            }

            yield return Wait.NextFrame;
        }

        if (m_gameFinished)
        {
            yield break;
        }

        ScoreShot(switcher);
        SetRoundInfo();
        LogLine("Round counter is " + m_roundCounter.ToString(CultureInfo.InvariantCulture));
        yield return EndOrNextRound(RESULT_PAUSE, CheckEndGame, () =>
        {
            m_roundCounter++;
            ResetGameSyncHere();
            switcher.Switch();
            ShowNextRound(m_roundCounter);
        });
    }

    /// <summary>The round win goes to the player who scored; a save wins nothing.</summary>
    public void SetRoundInfo() => AwardRoundWin();

    /// <summary>The match is over after this round's shot, by the rules' end rule over the shots taken so far.</summary>
    public bool CheckEndGame()
    {
        var registry = MGNWGameManager.I;
        var local = registry.LocalPlayer?.m_roundWinCounter ?? 0;
        var opp = registry.OppPlayer?.m_roundWinCounter ?? 0;
        return PenaltyRules.IsOver(m_roundCounter + 1, local, opp);
    }

    /// <summary>
    /// Clears the round state and stops the clock until the next common start. The ready flags stay:
    /// the base clears them when the round starts, so an early Ready of the opponent is kept.
    /// </summary>
    public void ResetGameSyncHere()
    {
        m_gameReady = false;
        m_gameStarted = false;
        m_gameFinished = false;
        m_isGotGoalPos = false;
        m_actionClicked = false;
        m_isSentKickPos = false;
        m_isSentGoalPos = false;
        m_isGotKickPos = false;
        var registry = MGNWGameManager.I;
        registry.LocalPlayer?.ResetMe(m_roundCounter);
        registry.OppPlayer?.ResetMe(m_roundCounter);
    }

    private void ScoreShot(SwitchState switcher)
    {
        if (!switcher.IsGoal())
        {
            return;
        }

        LogLine("GOALLLLLLL");
        var registry = MGNWGameManager.I;
        var kicker = switcher.IsKickerTurn() ? registry.LocalPlayer : registry.OppPlayer;
        kicker?.AddScore(1);
    }
}
