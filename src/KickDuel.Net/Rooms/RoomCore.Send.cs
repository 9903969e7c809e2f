using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

public sealed partial class RoomCore
{
    /// <summary>First size of a seat's replay window; it grows while messages wait for an acknowledgement.</summary>
    private const int SeatWindowStartBytes = 1024;

    /// <summary>
    /// To one connection. A room message (see <see cref="MessageCodec.IsNumbered"/>) to a connection with a
    /// seat goes on the seat's numbered stream like any other; replies to session control go as they are.
    /// </summary>
    private void Send(int connectionId, ServerMessage message, PacketChannel channel)
    {
        _w.Reset();
        message.WriteTo(_w);
        if (channel == PacketChannel.Ordered && MessageCodec.IsNumbered((MessageTag)_w.Span[0])
            && _connections.TryGetValue(connectionId, out var conn) && conn.Seat is { } seat)
        {
            SendToSeat(seat, _w.Span);
            return;
        }

        _transport.Send(connectionId, _w.Span, channel);
    }

    private void Broadcast(Room room, ServerMessage message, Seat? except)
    {
        _w.Reset();
        message.WriteTo(_w);
        SendToRoom(room, PacketChannel.Ordered, except);
    }

    /// <summary>
    /// Sends what is in the writer, once encoded, to every seat: state updates only to the players who are
    /// here, anything on the ordered channel onto each seat's numbered stream (kept for the away ones too).
    /// </summary>
    private void SendToRoom(Room room, PacketChannel channel, Seat? except)
    {
        var span = _w.Span;
        foreach (var seat in room.Seats)
        {
            if (seat == except)
            {
                continue;
            }

            if (channel == PacketChannel.Ordered)
            {
                SendToSeat(seat, span);
            }
            else if (seat.Connection is { } c)
            {
                _transport.Send(c.Id, span, channel);
            }
        }
    }

    /// <summary>
    /// The one way onto a seat's room stream: the message is numbered, kept in the seat's replay window
    /// until the device acknowledges it, and sent at once when the player is here. The window's ring is
    /// reused, so this allocates nothing once it has grown to the seat's traffic.
    /// </summary>
    private void SendToSeat(Seat seat, ReadOnlySpan<byte> message)
    {
        var window = seat.Window ??= new ReplayRing(SeatWindowStartBytes, _options.SeatWindowBytes, _options.SeatWindowMessages);
        var seq = window.Last + 1;
        var header = MessageCodec.NumberedHeaderSize(seq);
        var evicted = window.Evicted;
        var slot = window.Append(header + message.Length);
        if (window.Evicted != evicted)
        {
            if (evicted == 0)
            {
                Write($"replay window of player {seat.Id} full: a rejoin from before message {window.First} gets the whole room");
            }

            Stats.WindowEvicted += window.Evicted - evicted;
        }

        if (slot.IsEmpty)
        {
            // Over the window's cap on its own: numbered and sent, but not kept.
            if (seat.Connection is { } c)
            {
                _wide.Reset();
                _wide.WriteByte((byte)MessageTag.NumberedDown);
                _wide.WriteVarUInt(seq);
                _wide.WriteBytes(message);
                _transport.Send(c.Id, _wide.Span, PacketChannel.Ordered);
            }

            return;
        }

        MessageCodec.WriteNumberedHeader(slot, MessageTag.NumberedDown, seq);
        message.CopyTo(slot[header..]);
        if (seat.Connection is { } conn)
        {
            _transport.Send(conn.Id, slot, PacketChannel.Ordered);
        }
    }
}
