/*
 * Relays what seated players send to their room: calls, state updates, property changes, spawns
 * and despawns. A handler first checks the seat and the request, then encodes the outgoing message
 * into the shared writer `_w`, which `SendToRoom` reads; nothing else may be encoded in between.
 * Buffered calls and spawns also enter `room.Log`, numbered from the one counter `room.NextSeq`,
 * and `SendRoomJoined` replays that log. Where a room has a referee, calls and property changes
 * reach it after they have gone out to the members.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

public sealed partial class RoomCore
{
    private void OnCall(RoomConnection conn, RelayRequest call)
    {
        if (conn.Room is not { } room || conn.Seat is not { } seat || call.Name.IsEmpty || !ViewExists(room, call.ViewId))
        {
            Stats.CallsDropped++;
            return;
        }

        var buffered = call.Target is RelayTarget.AllBuffered or RelayTarget.OthersBuffered;
        if (buffered && room.BufferedCount >= _options.MaxBufferedPerRoom)
        {
            Stats.CallsDropped++;
            Write($"buffer full in {room.Name}; call {call.DecodeName()} dropped");
            return;
        }

        // Only read here: the counter moves on once the entry is accepted, so a refused call uses
        // up no number. Unbuffered calls carry 0.
        var seq = buffered ? room.NextSeq : 0;
        _w.Reset();
        RelayedCallMessage.Write(_w, seat.Id, ServerTime, call.ViewId, call.Name, seq, call.Args);
        if (buffered)
        {
            // The check needs the encoded length, so the message is written before it is known
            // whether it may be kept.
            if (!MayBuffer(room, conn, _w.Span.Length, "buffered call " + call.DecodeName()))
            {
                Stats.CallsDropped++;
                Stats.BufferRefused++;
                return;
            }

            room.NextSeq++;
            // `ToArray` copies the packet because the next message overwrites `_w`.
            Buffered(room, new ReplayEntry(seq, false, seat.Id, call.ViewId, _w.ToArray(), Account(conn)));
            room.BufferedCount++;
        }

        Stats.CallsRelayed++;
        // The sender is left out for every target, the "All" kinds included, as those already ran
        // on the caller.
        SendToRoom(room, PacketChannel.Ordered, except: seat);
        if (room.Referee is not null)
        {
            RefereeCall(room, seat.Id, call.ViewId, call.DecodeName(), call.DecodeArgs());
        }
    }

    private void OnState(RoomConnection conn, RelayRequest state, int size)
    {
        // Tested before any room lookup, and dropped without an answer to the sender.
        if (size > WireLimits.MaxStatePacketBytes || !state.AllFinite)
        {
            Stats.StatesDropped++;
            return;
        }

        if (conn.Room is not { } room || conn.Seat is not { } seat || !MayStream(room, seat, state.ViewId))
        {
            Stats.StatesDropped++;
            return;
        }

        _w.Reset();
        RelayedStateMessage.Write(_w, seat.Id, ServerTime, state.ViewId, state.Args);
        Stats.StatesRelayed++;
        // Sequenced packets skip the seats' numbered streams, so an away player misses them and a
        // resume does not bring them back.
        SendToRoom(room, PacketChannel.Sequenced, except: seat);
    }

    private void OnSetProperties(RoomConnection conn, SetPropertiesMessage props)
    {
        if (conn.Room is not { } room || conn.Seat is not { } seat || props.Pairs.Count == 0)
        {
            return;
        }

        var added = 0;
        // All keys are checked before the first is stored, so one bad key refuses the whole
        // message. "!" keys are the server's alone; "#" keys need the master.
        foreach (var (key, _) in props.Pairs)
        {
            if (key.Length == 0 || IsServerKey(key) || (key[0] == '#' && room.MasterId != seat.Id))
            {
                Stats.RulesRefused++;
                Write($"properties from {seat.Id} in {room.Name} refused (key \"{key}\")");
                return;
            }

            if (!room.Properties.ContainsKey(key))
            {
                added++;
            }
        }

        // Only new keys count: with 20 held and a cap of 20, overwriting one passes (20 + 0),
        // adding one is refused (20 + 1).
        if (room.Properties.Count + added > _options.MaxPropertiesPerRoom)
        {
            Stats.RulesRefused++;
            return;
        }

        foreach (var (key, value) in props.Pairs)
        {
            room.Properties[key] = value;
        }

        // The sender hears its own change too, in the same order as everyone else.
        Broadcast(room, new PropertiesChangedMessage(seat.Id, props.Pairs), except: null);
        if (room.Referee is not null)
        {
            RefereeProperties(room, seat.Id, props.Pairs);
        }
    }

    private void OnSpawn(RoomConnection conn, SpawnRequestMessage spawn)
    {
        if (conn.Room is not { } room || conn.Seat is not { } seat || spawn.Template.Length == 0 || room.Spawns.Count >= _options.MaxSpawnsPerRoom)
        {
            Stats.RulesRefused++;
            return;
        }

        // One number serves as the spawn's id, its view id and its place in the log.
        var id = room.NextSeq;
        _w.Reset();
        new SpawnedMessage(id, seat.Id, spawn.RequestId, spawn.Template, spawn.Position, spawn.Rotation, spawn.Group).WriteTo(_w);
        if (!MayBuffer(room, conn, _w.Span.Length, "spawn"))
        {
            Stats.RulesRefused++;
            Stats.BufferRefused++;
            return;
        }

        room.NextSeq++;
        var entry = new ReplayEntry(id, true, seat.Id, id, _w.ToArray(), Account(conn));
        Buffered(room, entry);
        room.Spawns.Add(id, entry);
        // The requester is included: it learns the new id here, next to its own `RequestId`.
        SendToRoom(room, PacketChannel.Ordered, except: null);
    }

    private void OnDespawn(RoomConnection conn, DespawnRequestMessage despawn)
    {
        if (conn.Room is not { } room || conn.Seat is not { } seat || !room.Spawns.TryGetValue(despawn.SpawnId, out var entry))
        {
            return; // a repeated despawn does nothing
        }

        // Only the spawn's owner or the current master may remove it.
        if (entry.SenderId != seat.Id && room.MasterId != seat.Id)
        {
            Stats.RulesRefused++;
            return;
        }

        RemoveSpawn(room, despawn.SpawnId);
    }

    /// <summary>Drops the spawn and the buffered calls aimed at it, and tells the room.</summary>
    private void RemoveSpawn(Room room, int spawnId)
    {
        room.Spawns.Remove(spawnId);
        // Must run before the removals below, while the entries are still in the log. The spawn's
        // own entry matches as well, since its view id is its own id.
        foreach (var e in room.Log)
        {
            if (e.ViewId == spawnId)
            {
                Unbuffered(room, e);
            }
        }

        // `BufferedCount` covers calls only. For spawn 7 with two buffered calls, `Unbuffered`
        // runs three times, the count falls by 2, and the next line removes the spawn's entry.
        room.BufferedCount -= room.Log.RemoveAll(e => e.ViewId == spawnId && !e.IsSpawn);
        room.Log.RemoveAll(e => e.IsSpawn && e.Seq == spawnId);
        Broadcast(room, new DespawnedMessage(spawnId), except: null);
    }

    /// <summary>Positive ids are spawned objects and must be alive; negative ids are objects built into the screen.</summary>
    private static bool ViewExists(Room room, int viewId) => viewId < 0 || room.Spawns.ContainsKey(viewId);

    /// <summary>Only the owner streams a spawned object; the master streams the objects built into the screen.</summary>
    private static bool MayStream(Room room, Seat seat, int viewId) =>
        viewId < 0 ? room.MasterId == seat.Id : room.Spawns.TryGetValue(viewId, out var e) && e.SenderId == seat.Id;
}
