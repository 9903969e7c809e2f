using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

public sealed partial class MGUIHandler
{
    /// <summary>Game seconds the exit waits for a settlement report in flight before it reloads anyway.</summary>
    public const float REPORT_WAIT = 20f;

    private bool m_exiting;

    /// <summary>The exit sequence has begun: this screen is about to go.</summary>
    public bool IsExiting => m_exiting;

    public void OnExitButtonClicked()
    {
        if (NetworkManager is { } nw)
        {
            // The coming disconnection is then not reported as an error.
            nw.CState = CONNECT_STATE.INVALID;
        }

        if (m_exiting)
        {
            return;
        }

        m_exiting = true;

        if (!m_practice)
        {
            // Leaving after the result is the answer to a rematch.
            NetworkManager?.DeclineRematch(RematchEnd.DECLINED);
            ConcedeIfPlaying();
        }

        StartSequence(ExittingGame());
    }

    /// <summary>
    /// Leaving settles what is staked: a started match that has no result yet is conceded (the opponent
    /// is reported as the winner, so leaving never turns a loss into a refund); a registered match that
    /// has not started is reported without a winner, so both stakes come back; one still registering is
    /// settled so in the background; a mere balance check withdraws its play intent. A result already
    /// reported stays as it is.
    /// </summary>
    private void ConcedeIfPlaying()
    {
        var flow = StakeFlow.Instance;
        var opponent = m_popupTransferToken.OpponentUserId() ?? WGPMatchInfo.NONE;
        Log.Info(nameof(MGUIHandler), "leaving the room in stake step " + flow.Step + " (opponent " + opponent + ")");
        flow.Leave(opponent);
    }

    private IEnumerator ExittingGame()
    {
        yield return Wait.EndOfFrame;
        if (MGNetWorkClassCaller.I is not null && MultiplayerService.IsInRoom())
        {
            NetworkManager?.ExitGame();
            yield return Wait.Seconds(0.2);
            MultiplayerService.LeaveRoom();
        }

        MultiplayerService.Disconnect();

        // A report on its way gets its answer before this screen (and its listener) goes; every request has a time limit.
        var waited = 0f;
        while ((m_popupTransferToken.IsBusy || m_popupSettingToken is { IsBusy: true }) && waited < REPORT_WAIT)
        {
            yield return Wait.NextFrame;
            waited += Time.DeltaTime;
        }

        // Each game's result goes back to its own menu (a practice's is the penalty game's).
        Device.Screens.Load(Device.Screens.Current is { } current ? GameMode.MenuOf(current) ?? current : GameScreens.IngameScene);
        _match.timeOut.Stop();
    }
}
