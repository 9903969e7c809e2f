using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;

namespace KickDuel.Net.Session;

/// <summary>
/// A client's session with the room service. Not thread-safe: the owner calls everything from its own
/// thread. Incoming traffic is queued and becomes state and events only inside <see cref="TryPoll"/>,
/// so each event is seen with the room state as it was at that event.
/// </summary>
public interface IRoomSession : IDisposable
{
    SessionLinkState LinkState { get; }

    bool IsInRoom { get; }

    /// <summary>
    /// In the room, or away from it (link down or the rejoin under way) with a seat the room still holds
    /// (as far as this device can tell: away for less than the seat's time-to-live). While it is true, room
    /// sends are accepted: away, they wait and go after the rejoin.
    /// </summary>
    bool HasSeat { get; }

    bool IsMasterClient { get; }

    string? RoomName { get; }

    RoomMember? LocalPlayer { get; }

    /// <summary>All players of the room, the local one included, in seat order.</summary>
    IReadOnlyList<RoomMember> Players { get; }

    IReadOnlyDictionary<string, PropertyValue> RoomProperties { get; }

    RoomRules? Rules { get; }

    bool IsRoomOpen { get; }

    bool IsRoomVisible { get; }

    /// <summary>States per second the game should send.</summary>
    int SendRate { get; }

    /// <summary>Starts connecting; false when a link is already up or being made.</summary>
    bool Connect(string gameVersion, string nickName, string userId, string? token = null);

    /// <summary>Leaves the room (final) and closes the link; <see cref="DisconnectedEvent"/> follows.</summary>
    void Disconnect();

    /// <summary>Leaves the room for good; <see cref="LeftRoomEvent"/> follows.</summary>
    bool LeaveRoom();

    /// <summary>Back into the last room with the seat token, reconnecting first when the link is down.</summary>
    bool Rejoin();

    bool JoinAnyRoom();

    /// <summary>False: not sent (not connected, already in a room, bad name or settings).</summary>
    bool MakeRoom(string name, RoomRules rules);

    /// <summary>
    /// The oldest open public room with space, else a new one under this name: one step on the server, so
    /// players asking at once pair up. False: not sent, as <see cref="MakeRoom"/>.
    /// </summary>
    bool JoinOrMakeRoom(string name, RoomRules rules);

    /// <summary>A private room under this name; its join code arrives as the room property "!code". False: not sent.</summary>
    bool MakeCodeRoom(string name, RoomRules rules);

    /// <summary>Joins the private room of the code (as typed: case and spaces do not matter); false: not sent or not a code.</summary>
    bool JoinRoomByCode(string code);

    bool SetRoomOpen(bool open);

    bool SetRoomVisible(bool visible);

    /// <summary>False: not sent (not in a room, a "#" key from a non-master, a "!" key, too big).</summary>
    bool SetRoomProperties(IReadOnlyCollection<KeyValuePair<string, PropertyValue>> pairs);

    /// <summary>Server clock, ms, signed 32-bit, wrapping; 0 until known.</summary>
    int GetServerTime();

    /// <summary>Server clock estimate in fractional ms; NaN until known.</summary>
    double ServerTimePrecise { get; }

    /// <summary>Asks the server to create an object; returns a request id (0: not sent). The object appears with <see cref="SpawnedEvent"/>.</summary>
    uint Spawn(string template, Vec3 position, Vec3 rotation, byte group);

    bool Despawn(int spawnId);

    /// <summary>
    /// Sends a remote call. View ids: a SpawnId for spawned objects, a negative id chosen by the game for
    /// objects built into the screen. For <c>All</c>/<c>AllBuffered</c>, <paramref name="runHere"/> is the
    /// local copy, to run at once (also while away: see <see cref="HasSeat"/>). Room sends reach the room
    /// exactly once and in order, across drops and rejoins of the seat.
    /// </summary>
    bool SendCall(int viewId, string name, RelayTarget target, IReadOnlyList<CallArg> args, out CallEvent? runHere);

    /// <summary>
    /// Sends a call sealed under <paramref name="key"/> (>= 0): the server releases it with every seated
    /// player's call for that key at once, to everyone, this device too (nothing runs here now). One per
    /// key; keys grow. False: not sent (not in a room, a bad key, name or arguments).
    /// </summary>
    bool SendSealedCall(int viewId, string name, int key, IReadOnlyList<CallArg> args);

    /// <summary>One state update of a view this device owns (masters own the screen's objects). Non-finite floats: not sent.</summary>
    bool SendState(int viewId, IReadOnlyList<CallArg> values);

    /// <summary>Queued packets leave now.</summary>
    void FlushOutgoing();

    /// <summary>How long the link survives while the session is not serviced (the disconnect time-out).</summary>
    void SetBackgroundKeepAlive(double seconds);

    /// <summary>Call once per frame: keeps the link alive, keeps the clock in sync, sends queued packets.</summary>
    void Service();

    /// <summary>Next event, or false when none is waiting.</summary>
    bool TryPoll(out SessionEvent? ev);
}
