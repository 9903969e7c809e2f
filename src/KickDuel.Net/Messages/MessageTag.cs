namespace KickDuel.Net.Messages;

/// <summary>First byte of every packet. Client messages below 64, server messages from 64.</summary>
public enum MessageTag : byte
{
    Hello = 1,
    JoinAny = 2,
    MakeRoom = 3,
    Rejoin = 4,
    LeaveRoom = 5,
    SetRoomFlag = 6,
    SetProperties = 7,
    SpawnRequest = 8,
    DespawnRequest = 9,
    CallRequest = 10,
    StateRequest = 11,
    Ping = 12,
    Bye = 13,
    SealedCall = 14,
    JoinOrMake = 15,
    MakeCodeRoom = 16,
    JoinByCode = 17,
    JoinRoom = 18,

    /// <summary>A room message with the seat's number in front (see <see cref="MessageCodec.IsNumbered"/>).</summary>
    NumberedUp = 40,

    Welcome = 64,
    Refused = 65,
    RoomJoined = 66,
    JoinFailed = 67,
    PlayerEntered = 68,
    PlayerLeft = 69,
    MasterSwitched = 70,
    PropertiesChanged = 71,
    Spawned = 72,
    Despawned = 73,
    RelayedCall = 74,
    RelayedState = 75,
    Pong = 76,
    LeftRoom = 77,
    SealedRelease = 78,

    /// <summary>The room asked for lives on another server of the cluster (session control, never numbered).</summary>
    Redirect = 79,

    /// <summary>A message of the room stream with the seat's number in front.</summary>
    NumberedDown = 120,
}
