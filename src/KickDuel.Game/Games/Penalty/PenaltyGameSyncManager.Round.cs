using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Games.Penalty;

public sealed partial class PenaltyGameSyncManager
{
    /// <summary>A round starts on both devices at the common start: the start countdown, then the picks.</summary>
    public override void StartGame()
    {
        // A finished match prepares no further round, whatever starts the clock.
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
        SoundManager.Instance?.StopBgMusic();
        var ui = Ui;
        ui.popupRoundEnd.Hide();
        ui.m_countDown.StartCount(OnFinishingStartCountDown);
        ui.popupHud.SetRoundText(m_roundCounter);
    }

    public void OnFinishingStartCountDown()
    {
        // The room released this round's picks before this device got here (it ran late): the shot plays.
        if (m_isGotKickPos && m_isGotGoalPos)
        {
            RoundFinished();
            return;
        }

        if (m_roundFinished)
        {
            return;
        }

        var view = ActiveRoleView();
        if (Ui.m_actionCountDown is { } action && view is not null)
        {
            action.m_maxCount = view.m_actionTimeOut;
            action.m_actionString = view.m_actionString;
        }

        SetActionButton(true);
        Roles.ActiveDrag = true;

        Ui.m_actionCountDown.StartCount(OnFinishingActionCountDown);
    }

    /// <summary>The local pick: the action button, or the end of the action countdown. Once a round.</summary>
    public void OnLocalClickedActionButton()
    {
        var gm = PenaltyGameSyncManager.Current;
        if (gm is null || !gm.CanClick() || m_actionClicked)
        {
            return;
        }

        m_actionClicked = true;
        SetActionButton(false);
        Roles.ActiveDrag = false;
        SoundManager.Instance?.PlayOneShot(SoundType.Ready);
        Ui.m_actionCountDown.StopCount();

        if (Roles.IsGoalKeeperTurn())
        {
            var keeper = Roles.goalKeeper;
            var index = PenaltyRules.ReadPick(keeper.m_goal.GetTargetPosIndex());
            keeper.SetGoalKeeperTargetPosIndex(index);
            SendGoalPos(index, PICK_SPEED);
        }
        else
        {
            var kicker = Roles.kicker;
            var index = PenaltyRules.ReadPick(kicker.m_goal.GetTargetPosIndex());
            kicker.SetBallTargetPosIndex(index);
            SendKickPos(index, PICK_SPEED);
        }

        // The shot waits for the room to release both picks: say so (hidden again when the shot starts).
        if (!m_roundFinished)
        {
            Ui.popupWaitingResult.Show();
        }
    }

    // Its later call after a pick by the button is stopped by the pick's own guard.
    public void OnFinishingActionCountDown() => OnLocalClickedActionButton();

    private StateMatch ActiveRoleView() => Roles.IsGoalKeeperTurn() ? Roles.goalKeeper : Roles.kicker;

    private static void LogLine(string text) => Log.Info(nameof(PenaltyGameSyncManager), text);
}
