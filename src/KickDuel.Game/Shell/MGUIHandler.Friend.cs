using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>The menu's "Play a friend" and "Join with code": the same balance check as Play, then a private room.</summary>
public sealed partial class MGUIHandler
{
    /// <summary>The private room's code, with Copy and Cancel.</summary>
    [Required]
    public PopupFriendCode popupFriendCode = null!;
    /// <summary>The field for a friend's code.</summary>
    [Required]
    public PopupJoinCode popupJoinCode = null!;

    /// <summary>"Play a friend": the stake notice and the balance check, then a private room and its code.</summary>
    public void OnPlayFriendClicked() => CheckBalanceThen(MakeFriendRoom);

    /// <summary>"Join with code": the stake notice and the balance check, then the field for the code.</summary>
    public void OnJoinCodeClicked() => CheckBalanceThen(popupJoinCode.Show);

    public void ShowRoomCode(string code) => popupFriendCode.ShowCode(code);

    public void FriendRoomRefused(string text)
    {
        if (popupJoinCode.IsShowing)
        {
            popupJoinCode.Refused(text);
            return;
        }

        popupFriendCode.Hide();
        ShowMessage(text);
    }

    private void CheckBalanceThen(Action then)
    {
        MGInformUI.I?.ShowText(StakeNotice(), 3, true);
        m_popupCheckBalance.m_afterCheck = then;
        m_popupCheckBalance.Show();
    }

    private void MakeFriendRoom()
    {
        if (NetworkManager is not { } nw || !nw.PlayFriend())
        {
            MGInformUI.I?.ShowText(CANNOT_CONNECT, 1.5f, false);
            return;
        }

        popupFriendCode.ShowMaking();
    }

    private static bool JoinWithCode(string code) => NetworkManager is { } nw && nw.JoinWithCode(code);

    /// <summary>Set up when created: the join popup sends through the connection manager, and its Cancel leaves as the search's does.</summary>
    private void WireFriendPopups()
    {
        popupJoinCode.m_join = JoinWithCode;
        popupJoinCode.AddCloseListener(RequestLeave);
    }

    /// <summary>The room is complete: neither friend popup stays over the ready step.</summary>
    private void HideFriendPopups()
    {
        popupFriendCode.Hide();
        popupJoinCode.Hide();
    }
}
