using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Games.Penalty;

public sealed partial class PenaltyGameSyncManager
{
    /// <summary>
    /// The opponent left. Before any round it is the opponent-left popup; once a round has started,
    /// also between rounds, the local player wins. Then this device hangs up.
    /// </summary>
    public override void CheckGameResult()
    {
        var gm = PenaltyGameSyncManager.Current ?? this;
        var finished = gm.IsGameFinished;
        var ui = Ui;
        if (!m_oneRoundStarted)
        {
            ui.popupReady.Hide();
            ui.m_popupSettingToken?.Hide();
            ui.popupOppLeftRoom.Show();
        }
        else if (!finished)
        {
            FinishGame(MatchResult.Win, OPPONENT_LEFT);
            ui.popupRoundEnd.Hide();
            ui.popupWaitingResult.Hide();
        }

        if (MultiplayerService.IsInRoom())
        {
            MultiplayerService.Disconnect();
            MultiplayerService.LeaveRoom();
        }
    }
}
