using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// Playing a friend: a private room whose code the room service draws, and a join by that code. Once both
/// are in, the room is complete as any other and the match runs as a random one (stake, referee, settlement).
/// </summary>
public partial class MGNetworkManagerBase
{
    private enum FriendAsk
    {
        None,
        Make,
        Join,
    }

    private FriendAsk m_friendAsk;
    private string m_friendCode = string.Empty;

    /// <summary>"Play a friend": asks for a private room, connecting first when needed; false when nothing could be sent.</summary>
    public bool PlayFriend() => AskFriend(FriendAsk.Make, string.Empty);

    /// <summary>"Join with code": asks for the private room of a well-formed code, connecting first when needed.</summary>
    public bool JoinWithCode(string code) => AskFriend(FriendAsk.Join, code);

    private bool AskFriend(FriendAsk ask, string code)
    {
        isQuickMatchClick = false;
        m_friendAsk = ask;
        m_friendCode = code;
        m_cState = CONNECT_STATE.FINDING_ROOM;
        if (MultiplayerService.GetLinkState() == LinkState.Connected)
        {
            return SendFriendAsk();
        }

        ConnectService();
        return true;
    }

    private bool SendFriendAsk()
    {
        var ask = m_friendAsk;
        m_friendAsk = FriendAsk.None;
        var sent = ask switch
        {
            FriendAsk.Make => MultiplayerService.MakeCodeRoom(OwnRoomName(), OwnRoomSettings()),
            FriendAsk.Join => MultiplayerService.JoinRoomByCode(m_friendCode),
            _ => false,
        };
        m_cState = sent ? CONNECT_STATE.CREATE_ROOM : CONNECT_STATE.INVALID;
        if (!sent && ask != FriendAsk.None)
        {
            Ui?.FriendRoomRefused(CANNOT_CONNECT);
        }

        return sent;
    }

    public override void OnCodeRoomFailed(int code, string message)
    {
        Log.Info(nameof(MGNetworkManagerBase), "private room refused: " + code + " " + OutsideText.Escape(message));
        m_cState = CONNECT_STATE.INVALID;
        Ui?.FriendRoomRefused(message);
    }

    /// <summary>A friend's connect that failed is told where the friend popup can show it.</summary>
    private bool FriendConnectFailed()
    {
        if (m_friendAsk == FriendAsk.None)
        {
            return false;
        }

        m_friendAsk = FriendAsk.None;
        m_cState = CONNECT_STATE.INVALID;
        Ui?.FriendRoomRefused(CANNOT_CONNECT);
        return true;
    }
}
