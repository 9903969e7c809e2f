using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Framework;

/// <summary>
/// The match screen's owner of the connection to the room service. So far: the matchmaking state,
/// creating the player's own room and telling the opponent that this player leaves; connecting,
/// random joins and the ready handshake join it with the match.
/// </summary>
public class MGNetworkManagerBase : Behaviour
{
    public const string GameVersion = "_PRODUCT_PENALTY_1.0.0";
    public const int EMPTY_ROOM_TTL = 1000;

    public CONNECT_STATE m_cState = CONNECT_STATE.INVALID;

    public CONNECT_STATE CState
    {
        get => m_cState;
        set => m_cState = value;
    }

    /// <summary>
    /// Asks for a room of this player's own, named after the signed-in user; false when the request
    /// could not be sent. Without a signed-in user the nickname names it: the room service refuses an
    /// empty name, so a guest's retry would otherwise always fail.
    /// </summary>
    public bool CreateRoom()
    {
        var name = WGPOrvoWalletUser.m_userName;
        if (string.IsNullOrWhiteSpace(name))
        {
            name = MultiplayerService.GetLocalNickName();
        }

        var sent = MultiplayerService.MakeRoom(name, new RoomSettings
        {
            MaxPlayers = GameConfig.MAXPLAYER,
            PlayerTtl = GameConfig.PLAYER_TTL,
            EmptyRoomTtl = EMPTY_ROOM_TTL,
        });
        m_cState = sent ? CONNECT_STATE.CREATE_ROOM : CONNECT_STATE.INVALID;
        return sent;
    }

    /// <summary>Tells the opponent (also one who joins later) that this player leaves, at once.</summary>
    public void ExitGame()
    {
        if (Object.GetBehaviour<NetView>() is not { } view)
        {
            return;
        }

        view.CallRemote("OtherPlayerExitGameRPC", CallTarget.OthersBuffered);
        MultiplayerService.FlushOutgoing();
    }
}
