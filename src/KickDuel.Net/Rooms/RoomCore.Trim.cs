namespace KickDuel.Net.Rooms;

public sealed partial class RoomCore
{
    /// <summary>
    /// Gives back the capacity the core's tables grew to at their peak (they never shrink by themselves).
    /// Costs a copy of each table, so the host calls it rarely: after a burst of rooms has closed.
    /// </summary>
    public void TrimExcess()
    {
        _connections.TrimExcess();
        _rooms.TrimExcess();
        _accounts.TrimExcess();
        _awaitingHello.TrimExcess();
        _scratchRooms.TrimExcess();
        _refereed.TrimExcess();
        _scratchRefereed.TrimExcess();
        _sealRooms.TrimExcess();
    }
}
