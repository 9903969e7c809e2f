using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Testing;

/// <summary>
/// Whether the current device is the master of the room its match is in, as it was when it came into that
/// room: away from every room (a drop) it stays what it was, and the master passing on to it when the
/// other player leaves does not make it the match's master.
/// </summary>
internal sealed class RoomMaster
{
    private string? _room;
    private bool _master;

    /// <summary>Read on the device, after each of its frames.</summary>
    public bool Read()
    {
        if (MultiplayerService.IsInRoom() && MultiplayerService.GetRoomName() is var room && room != _room)
        {
            _room = room;
            _master = MultiplayerService.IsMasterClient();
        }

        return _master;
    }
}
