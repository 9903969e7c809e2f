/*
 * Turns the match framework's calls into changes of this screen's popups; the course of the match
 * is decided elsewhere. RoomReady picks the step before a match, MatchStarting swaps the menu and
 * ready popup for the HUD, the round methods work between rounds, and ShowResult fills the result
 * popup. The HUD's panels double as the record of who plays on which side: BindPlayerPanels writes
 * it, and HudPlayers and ShowResult read it back.
 */
using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.StakeClient;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Shell;

/// <summary>What the match framework asks of the controller, in the popups this screen has.</summary>
public sealed partial class MGUIHandler : IMatchUi
{
    /// <summary>The match screen's controller, or none.</summary>
    public static MGUIHandler? Current => MGNetWorkClassCaller.I?.m_uiHandler as MGUIHandler;

    /// <summary>
    /// Retry runs ShowWaitingPopup, which asks for a random room again, whereas a refused own room
    /// retries through RetryOwnRoom.
    /// </summary>
    public void RoomConnectFailed(ConnectFailCause cause, string text) =>
        PopupPlayerNotice.Post(PlayerNotice.ForRoom(PlayerNotice.NO_MATCH, MultiplayerClient.Current.ServiceAddress, cause, text), ShowWaitingPopup);

    /// <summary>
    /// Goes to the log and the notice bar only, so no Retry is offered and the open popups stay as
    /// they are.
    /// </summary>
    public void ServerClosed(ConnectFailCause cause, string text)
    {
        var notice = PlayerNotice.ForRoom(PlayerNotice.SERVER_CLOSED, MultiplayerClient.Current.ServiceAddress, cause, text);
        Log.Info(nameof(MGUIHandler), "notice: " + notice.Text);
        MGInformUI.I?.ShowText(notice.Text, 6f, false);
    }

    public void OwnRoomRefused(string text) =>
        PopupPlayerNotice.Post(PlayerNotice.ForRoomRefusal(PlayerNotice.NO_ROOM, MultiplayerClient.Current.ServiceAddress, text), RetryOwnRoom);

    public void ShowNoRoom() => popupNotFound.Show();

    public void WaitingForOpponent(string text) => popupConnecting.OverrideConnecting = m_practice ? PRACTICE_SETUP : text;

    public void ShowMessage(string text)
    {
        popupMessage.Info = text;
        popupMessage.Show();
    }

    public void SameAccountInRoom()
    {
        popupConnecting.Hide();
        popupMessage.Show();
    }

    /// <summary>
    /// Reached for a first match and again from RematchChecked, once a rematch's balance check has
    /// passed. Practice reports ready at once, the master gets the stake step, and the other player
    /// gets the ready popup.
    /// </summary>
    public void RoomReady(bool master)
    {
        HideFriendPopups();
        if (m_practice)
        {
            // The player chose to practise a moment ago: no stake to set and nobody to wait for.
            popupConnecting.Hide();
            SendReady();
            return;
        }

        if (master)
        {
            popupConnecting.Hide();
            m_popupSettingToken?.Show();
            return;
        }

        popupReady.Show();
        popupNotFound.Hide();
        popupConnecting.Hide();
    }

    public void ShowNetworkError(bool shown)
    {
        if (shown)
        {
            popupNetworkError.Show();
        }
        else
        {
            popupNetworkError.Hide();
        }
    }

    public void MatchStarting()
    {
        // Ends the rematch set-up, so closing the balance check no longer leaves the room.
        RematchStarted();
        StartGame();
        popupReady.Hide();
        popupMenu.Hide();
        popupHud.Show();
    }

    public void OpponentLeftBeforeStart()
    {
        // This player may be at the ready popup or, as master, at the stake step, so both are
        // hidden.
        popupReady.Hide();
        m_popupSettingToken?.Hide();
        popupOppLeftRoom.Show();
    }

    public void HideCountdowns()
    {
        foreach (var countDown in (ReadOnlySpan<SumoCountDown>)[m_countDown, m_actionCountDown])
        {
            countDown.StopCount();
            countDown.Object.SetActive(false);
        }
    }

    public void ShowResult(MatchResult result, string reason, MGPlayerEntity? winner)
    {
        // A draw leaves the winner as it was: the popup shows no winner then.
        if (result != MatchResult.Draw)
        {
            popupResult.Winer = winner;
        }

        if (result == MatchResult.Draw || reason.Length > 0)
        {
            var (local, opponent) = HudPlayers();
            var registry = MGNWGameManager.I;
            // The HUD's players come first, then the registry's, and a missing player counts as 0:
            // with an empty local panel and 2 wins in the registry, 2 is shown.
            popupResult.SetRoundWins((local ?? registry.LocalPlayer)?.RoundWinCounter ?? 0, (opponent ?? registry.OppPlayer)?.RoundWinCounter ?? 0);
        }

        popupResult.m_reason = reason;
        popupResult.SetResult(result);
    }

    public void HideRoundPopups()
    {
        popupWaitingResult.Hide();
        popupRoundEnd.Hide();
    }

    public void ShowNextRound(int round)
    {
        popupRoundEnd.Show();
        // The number shown is one above the argument: 0 gives 1.
        popupRoundEnd.m_roundText.Text = string.Format(CultureInfo.InvariantCulture, PopupGameHud.ROUND_TEXT, round + 1);
    }

    public (MGPlayerEntity? Local, MGPlayerEntity? Opponent) HudPlayers() => (popupHud.uiPlayer?.Player, popupHud.uiHatter?.Player);

    /// <summary>
    /// Without includeRoundEnd the round-end panels keep the player they had; panels the layout
    /// lacks are skipped.
    /// </summary>
    public void BindPlayerPanels(MGPlayerEntity player, bool local, bool includeRoundEnd)
    {
        Bind(local ? popupHud.uiPlayer : popupHud.uiHatter);
        Bind(local ? popupReady.uiPlayer : popupReady.uiOpponent);
        if (includeRoundEnd)
        {
            Bind(local ? popupRoundEnd.uiPlayer : popupRoundEnd.uiOpponent);
        }

        void Bind(InfoUI? panel)
        {
            if (panel is not null)
            {
                panel.Player = player;
            }
        }
    }
}
