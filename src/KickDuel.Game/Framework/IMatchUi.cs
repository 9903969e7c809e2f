using KickDuel.Net.Protocol;

namespace KickDuel.Game.Framework;

/// <summary>
/// What the match framework asks of the screen's UI controller. The framework says what happened;
/// the controller decides what the player sees (which popup, which words).
/// </summary>
public interface IMatchUi
{
    /// <summary>This player confirmed leaving: the room emptying is their own doing.</summary>
    bool IsExiting { get; }

    /// <summary>The menu's Play shows again (a search ended without a room).</summary>
    void ShowQuickMatch();

    /// <summary>Leave the room and reload the screen.</summary>
    void OnExitButtonClicked();

    /// <summary>No opponent came in time.</summary>
    void ShowNotFoundOpponent();

    /// <summary>The connect a player's Play asked for failed; Retry searches again.</summary>
    void RoomConnectFailed(ConnectFailCause cause, string text);

    /// <summary>The room service refused this player's own room; Retry asks under a new name.</summary>
    void OwnRoomRefused(string text);

    /// <summary>This player's private room exists: its code shows, to pass to a friend.</summary>
    void ShowRoomCode(string code);

    /// <summary>A private room was not made, or a code was refused; the text is for the player.</summary>
    void FriendRoomRefused(string text);

    /// <summary>No open room was found (shown no earlier than the search's minimum time).</summary>
    void ShowNoRoom();

    /// <summary>In the room, waiting for the opponent: the search popup says so.</summary>
    void WaitingForOpponent(string text);

    /// <summary>A message the player must dismiss (a room that cannot be played, the same account twice).</summary>
    void ShowMessage(string text);

    /// <summary>The same account entered the room from another device: the search stops and the message popup shows.</summary>
    void SameAccountInRoom();

    /// <summary>The room is complete: the master goes on to the stake, the other device to the ready popup.</summary>
    void RoomReady(bool master);

    /// <summary>The room server closed the link (a restart): the player is told its reason.</summary>
    void ServerClosed(ConnectFailCause cause, string text);

    /// <summary>The link dropped during a match (shown) or came back (hidden).</summary>
    void ShowNetworkError(bool shown);

    /// <summary>The first round starts: the match's HUD replaces the menu and the ready popup.</summary>
    void MatchStarting();

    /// <summary>The opponent left before the match began.</summary>
    void OpponentLeftBeforeStart();

    /// <summary>Stops and hides both countdowns at once (one only stopped still calls back).</summary>
    void HideCountdowns();

    /// <summary>The result popup for this device's player, with the reason when the match ended early; no winner on a draw.</summary>
    void ShowResult(MatchResult result, string reason, MGPlayerEntity? winner);

    /// <summary>The match is over: the popups between rounds go.</summary>
    void HideRoundPopups();

    /// <summary>The round-end popup, naming the coming round (counted from 0).</summary>
    void ShowNextRound(int round);

    /// <summary>The players the HUD's two panels show.</summary>
    (MGPlayerEntity? Local, MGPlayerEntity? Opponent) HudPlayers();

    /// <summary>The player panels of the local player or of the opponent show <paramref name="player"/>.</summary>
    void BindPlayerPanels(MGPlayerEntity player, bool local, bool includeRoundEnd);

    /// <summary>A rematch was agreed and its match has not started yet.</summary>
    bool IsSettingUpRematch { get; }

    /// <summary>The opponent asked for a rematch of the match that just ended.</summary>
    void RematchOffered();

    /// <summary>There will be no rematch (the opponent declined, left, or cannot stake): back to the menu.</summary>
    void RematchDeclined(RematchEnd why);

    /// <summary>Both asked for a rematch: the next match in this room begins with its stake steps.</summary>
    void RematchAgreed();
}
