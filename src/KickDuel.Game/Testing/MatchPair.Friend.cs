using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Testing;

/// <summary>Meeting a friend by a private room's code, with a third player searching at the same moment.</summary>
public sealed partial class MatchPair
{
    /// <summary>
    /// A presses "Play a friend" and reads the code; B types it (in lower case, spaced) under "Join with code"
    /// and presses Join in the same frame as C, the third device, presses Play; A and B see the ready popup.
    /// C is never seated with them: it finds no room and, on its Retry, waits in a room of its own.
    /// Returns the code.
    /// </summary>
    public string MeetByCode()
    {
        var c = Devices[2];
        Require(Press(A, ui => ui.popupMenu.m_BtnFriend), "A presses Play a friend");
        string? code = null;
        Require(StepUntil(() => (code = A.Run(() => Ui()?.popupFriendCode is { IsShowing: true } p ? p.Code : null)) is not null, 15), "A's private room shows its code");
        Require(Press(A, ui => ui.popupFriendCode.m_BtnCopy), "A copies the code");
        Require(A.Run(() => A.Device.Input.GetClipboard()) == code, "the code is on A's clipboard");

        Require(Press(B, ui => ui.popupMenu.m_BtnJoinCode), "B presses Join with code");
        Require(StepUntil(() => B.Run(() => Ui()?.popupJoinCode.IsShowing == true), 15), "B sees the field for the code");
        var typed = " " + code![..3].ToLowerInvariant() + " " + code[3..].ToLowerInvariant() + " ";
        B.Run(() => Ui()!.popupJoinCode.m_InputCode.Text = typed);
        PressTogether((B, ui => ui.popupJoinCode.m_BtnJoin), (c, ui => ui.popupMenu.m_BtnQuickMatch));
        Require(StepUntil(() => A.Run(() => Ui()?.popupReady.IsShowing == true) && B.Run(() => Ui()?.popupReady.IsShowing == true), 15), "A and B see the ready popup");

        Require(StepUntil(() => c.Run(() => Ui()?.popupNotFound.IsShowing == true), 15), "C finds no open room");
        Require(Press(c, ui => ui.popupNotFound.m_BtnRetry), "C asks for a room");
        Require(StepUntil(() => c.Run(() => MGNetWorkClassCaller.I?.m_nwManager?.CState == CONNECT_STATE.WAITING_OPP), 15), "C waits in a room");
        return code;
    }

    /// <summary>True when the device waits alone in a room that is not the one of <paramref name="other"/>.</summary>
    public bool WaitsAloneApartFrom(MatchDevice device, MatchDevice other)
    {
        var room = device.Run(() => MultiplayerService.IsInRoom() ? MultiplayerService.GetRoomName() : null);
        var players = device.Run(() => MultiplayerService.GetPlayerList().Length);
        var theirs = other.Run(() => MultiplayerService.GetRoomName());
        return room is not null && players == 1 && room != theirs;
    }

    /// <summary>After a player's pause, queues each press on its device and plays them in the same frame.</summary>
    public void PressTogether(params (MatchDevice Device, Func<MGUIHandler, Widget?> Select)[] presses)
    {
        ArgumentNullException.ThrowIfNull(presses);
        Step((int)Math.Ceiling(PLAYER_PAUSE / FrameSeconds));
        foreach (var (device, select) in presses)
        {
            var widget = device.Run(() => Ui() is { } ui ? select(ui) : null);
            Require(device.Press(widget), $"{device.PlayerName} presses {widget?.Object.Name ?? "nothing"}");
        }

        Settle();
    }
}
