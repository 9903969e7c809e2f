using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>
/// A game's referee of one room, made by <see cref="RoomCoreOptions.Referees"/> for the room's game version.
/// Called on the core's thread, after the core has relayed what it reports; server times are the server
/// clock in fractional ms (<see cref="RoomCore.ServerTimePrecise"/>). An exception from any of these
/// switches the room's referee off (logged); the room goes on without it.
/// </summary>
public interface IRoomReferee
{
    /// <summary>A new player took a seat (not called again when it rejoins the same seat).</summary>
    void OnSeated(RefereeSeat seat);

    void OnDeparted(int playerId, DepartureKind kind);

    /// <summary>Room properties changed: by a player, or by the core (sender 0, e.g. "!first"); not the referee's own writes.</summary>
    void OnPropertiesChanged(int senderId, double serverTime, IReadOnlyList<KeyValuePair<string, PropertyValue>> pairs);

    /// <summary>A sealed key was released: its entries in the order every device applies them.</summary>
    void OnSealReleased(int key, int viewId, double serverTime, IReadOnlyList<SealedCallEntry> entries);

    /// <summary>A plain call the room relayed (sealed calls come with their release).</summary>
    void OnCall(int senderId, double serverTime, int viewId, string name, IReadOnlyList<CallArg> args);

    /// <summary>The core's periodic tick (every few ms on the server), for the referee's own time-outs.</summary>
    void OnTick(double serverTime);
}
