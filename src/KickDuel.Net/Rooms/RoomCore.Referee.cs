/*
 * Attaches a referee to a room when the options hold a result sink and a factory for the room's
 * game version, then forwards seats, departures, properties, calls, released seals and ticks to
 * it. The link is room.Referee, and _refereed lists the rooms to tick; both are cleared when a
 * callback throws or the room closes. Clearing the link also disables the context, which acts only
 * while its room still points to it.
 */
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>
/// The referee plug-in. A referee's every callback is guarded: an exception switches that room's referee
/// off and the room goes on. Callbacks come after the core has sent what they report, so a referee that
/// writes properties from inside one does not disturb a message being relayed.
/// </summary>
public sealed partial class RoomCore
{
    private readonly List<Room> _refereed = [];
    /// <summary>
    /// Reused copy for TickReferees: a referee that throws removes its room from _refereed, which
    /// would break a foreach over that list.
    /// </summary>
    private readonly List<Room> _scratchRefereed = [];

    private void MakeReferee(Room room)
    {
        if (_options.ResultSink is not { } sink || _options.Referees is not { } factories
            || !factories.TryGetValue(room.GameVersion, out var factory))
        {
            return;
        }

        var context = new RefereeContext(this, room, sink);
        // Linked before the factory runs, so the factory can already act through the context;
        // callbacks raised meanwhile find a null inner referee and are skipped.
        room.Referee = context;
        try
        {
            context.Referee = factory(context);
        }
        catch (Exception ex)
        {
            RefereeFailed(room, ex);
            return;
        }

        // A factory may decline a room by returning null; unlinking leaves any context it kept
        // without effect.
        if (context.Referee is null)
        {
            room.Referee = null;
            return;
        }

        _refereed.Add(room);
        Write($"room {room.Name} refereed ({room.GameVersion})");
    }

    private void RefereeFailed(Room room, Exception ex)
    {
        Stats.RefereeFailures++;
        room.Referee = null;
        // Does nothing when the factory itself threw, as the room is listed only after it
        // succeeds.
        _refereed.Remove(room);
        Write($"referee of {room.Name} switched off: {ex}");
    }

    private void RefereeSeated(Room room, Seat seat)
    {
        try
        {
            // The first null check covers rooms without a referee, the second a factory still
            // running.
            room.Referee?.Referee?.OnSeated(new RefereeSeat(seat.Id, seat.Member.NickName, seat.VerifiedUserId));
        }
        catch (Exception ex)
        {
            RefereeFailed(room, ex);
        }
    }

    private void RefereeDeparted(Room room, Seat seat, DepartureKind kind)
    {
        try
        {
            room.Referee?.Referee?.OnDeparted(seat.Id, kind);
        }
        catch (Exception ex)
        {
            RefereeFailed(room, ex);
        }
    }

    private void RefereeProperties(Room room, int senderId, IReadOnlyList<KeyValuePair<string, PropertyValue>> pairs)
    {
        try
        {
            room.Referee?.Referee?.OnPropertiesChanged(senderId, ServerTimePrecise, pairs);
        }
        catch (Exception ex)
        {
            RefereeFailed(room, ex);
        }
    }

    private void RefereeSealReleased(Room room, int key, int viewId, IReadOnlyList<SealedCallEntry> entries)
    {
        try
        {
            room.Referee?.Referee?.OnSealReleased(key, viewId, ServerTimePrecise, entries);
        }
        catch (Exception ex)
        {
            RefereeFailed(room, ex);
        }
    }

    private void RefereeCall(Room room, int senderId, int viewId, string name, IReadOnlyList<CallArg> args)
    {
        try
        {
            room.Referee?.Referee?.OnCall(senderId, ServerTimePrecise, viewId, name, args);
        }
        catch (Exception ex)
        {
            RefereeFailed(room, ex);
        }
    }

    private void TickReferees()
    {
        if (_refereed.Count == 0)
        {
            return;
        }

        _scratchRefereed.Clear();
        _scratchRefereed.AddRange(_refereed);
        // Read once, so all referees in a pass get the same time.
        var now = ServerTimePrecise;
        foreach (var room in _scratchRefereed)
        {
            try
            {
                // A room copied above may have lost its referee earlier in this pass; the null
                // check then skips it.
                room.Referee?.Referee?.OnTick(now);
            }
            catch (Exception ex)
            {
                RefereeFailed(room, ex);
            }
        }
    }

    /// <summary>A closed room's referee and open key go with it.</summary>
    private void ForgetClosedRoom(Room room)
    {
        _sealRooms.Remove(room);
        if (room.Referee is not null)
        {
            room.Referee = null;
            _refereed.Remove(room);
        }
    }
}
