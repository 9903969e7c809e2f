using System.Collections;
using System.Globalization;
using KickDuel.Engine.Graphics;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Rules.Sumo;

namespace KickDuel.Game.Games.Sumo;

public sealed partial class SumoGameSyncManager
{
    public const float RESULT_PAUSE = 2.5f;

    /// <summary>A round starts on both devices at the common start: the fighters step in, the start countdown runs.</summary>
    public override void StartGame()
    {
        if (m_gameFinished)
        {
            return;
        }

        var wasStarted = m_gameStarted;
        base.StartGame();
        if (wasStarted)
        {
            return;
        }

        m_oneRoundStarted = true;
        m_roundFinished = false;
        m_timeUp = false;
        SoundManager.Instance?.StopBgMusic();
        SetFighters(SumoLocalHandler.STATE.INTRO);

        if (Ui is { } ui)
        {
            ui.popupRoundEnd.Hide();
            ui.m_countDown.StartCount(OnFinishingStartCountDown);
            ui.popupHud.SetRoundText(m_roundCounter);
        }
    }

    public void OnFinishingStartCountDown()
    {
        if (Ui?.m_actionCountDown is not { } action)
        {
            return;
        }

        action.m_maxCount = m_roundTime;
        action.m_actionString = TIME_UP;
        action.StartCount(OnFinishingActionCountDown);
    }

    /// <summary>
    /// Time is up. In a refereed room the referee calls the round; else only the master calls an
    /// undecided round even, and not while its own question waits for its answer.
    /// </summary>
    public void OnFinishingActionCountDown()
    {
        m_timeUp = true;
        if (m_gameFinished || m_finishedRound || m_gotAskFromOpp || IsRefereed || !MultiplayerService.IsMasterClient())
        {
            return;
        }

        if (MGNWGameManager.I.LocalPlayer is not SumoPlayer { IsAlive: true } me || me.m_localHandler is { m_fullPower: true })
        {
            return;
        }

        LogLine("time is up: the round is even");
        me.AnnounceDraw();
    }

    /// <summary>The round is decided here: its end sequence runs, once a round and never after the match ended.</summary>
    public void RoundFinished()
    {
        if (m_gameFinished || m_roundFinished)
        {
            return;
        }

        m_roundFinished = true;
        if (Ui is { } ui)
        {
            ui.popupWaitingResult.Hide();
            var action = ui.m_actionCountDown;

            // Hidden, not only stopped: a stopped countdown still calls back on its next update.
            action.StopCount();
            action.Object.SetActive(false);
        }

        StartSequence(OnRoundFinished());
    }

    /// <summary>The round win, a pause while the fighters show it, then the end or the next round.</summary>
    public IEnumerator OnRoundFinished()
    {
        SetRoundInfo();
        LogLine("Round counter is " + m_roundCounter.ToString(CultureInfo.InvariantCulture));
        yield return EndOrNextRound(RESULT_PAUSE, CheckEndGame, () =>
        {
            m_roundCounter++;
            ResetGameSyncHere();
            ShowNextRound(m_roundCounter);
        });
    }

    /// <summary>The round win goes to the player who scored alone; an even round wins nothing.</summary>
    public void SetRoundInfo() => ShowVerdict(AwardRoundWin());

    public const string VERDICT_WIN = "PUSHED OUT!";
    public const string VERDICT_LOSE = "OUT!";
    public const string VERDICT_EVEN = "EVEN";

    /// <summary>The verdict in the winner's colour, and a burst between the fighters.</summary>
    private void ShowVerdict(int sign)
    {
        var color = sign > 0 ? PenaltyPalette.GOLD : sign < 0 ? PenaltyPalette.OPPONENT : Color.White;
        m_resultText?.Show(sign > 0 ? VERDICT_WIN : sign < 0 ? VERDICT_LOSE : VERDICT_EVEN, color);
        var background = MGBackgroundHandler.Current;
        if (m_resultBurst is not null && background?.m_localSumo?.m_skel is { IsAlive: true } mine && background.m_oppSumo?.m_skel is { IsAlive: true } theirs)
        {
            var at = (mine.Object.Position + theirs.Object.Position) / 2;
            m_resultBurst.Color = sign > 0 ? PenaltyPalette.YOU_ACCENT : sign < 0 ? PenaltyPalette.OPPONENT_ACCENT : Color.White;
            m_resultBurst.Show(new System.Numerics.Vector2(at.X, at.Y + 1.6f));
        }
    }

    /// <summary>The match is over after this round, by the rules' best of three.</summary>
    public bool CheckEndGame()
    {
        var registry = MGNWGameManager.I;
        var local = registry.LocalPlayer?.m_roundWinCounter ?? 0;
        var opp = registry.OppPlayer?.m_roundWinCounter ?? 0;
        return SumoRules.IsOver(m_roundCounter + 1, local, opp);
    }

    /// <summary>Clears this device's round flags and the players' round state, and stops the clock until the next common start.</summary>
    public void ResetGameSyncHere()
    {
        m_gameReady = false;
        m_gameStarted = false;
        m_gameFinished = false;
        m_gotAskFromOpp = false;
        m_finishedRound = false;
        m_timeUp = false;
        m_oppFinish = SumoLocalHandler.NOT_FINISHED;
        var registry = MGNWGameManager.I;
        registry.LocalPlayer?.ResetMe(m_roundCounter);
        registry.OppPlayer?.ResetMe(m_roundCounter);
    }

    /// <summary>
    /// The opponent left. Before any round it is the opponent-left popup; once a round has started,
    /// also between rounds, the local player wins. Then this device hangs up.
    /// </summary>
    public override void CheckGameResult()
    {
        var ui = Ui;
        if (!m_oneRoundStarted)
        {
            if (ui is not null)
            {
                ui.popupReady.Hide();
                ui.popupOppLeftRoom.Show();
            }
        }
        else if (!m_gameFinished)
        {
            FinishGame(MatchResult.Win, OPPONENT_LEFT);
            if (ui is not null)
            {
                ui.popupRoundEnd.Hide();
                ui.popupWaitingResult.Hide();
            }
        }

        Hangup();
    }
}
