using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

public sealed partial class RoomCore
{
    private void Send(int connectionId, ServerMessage message, PacketChannel channel)
    {
        _w.Reset();
        message.WriteTo(_w);
        _transport.Send(connectionId, _w.Span, channel);
    }

    private void Broadcast(Room room, ServerMessage message, Seat? except)
    {
        _w.Reset();
        message.WriteTo(_w);
        SendToRoom(room, PacketChannel.Ordered, except);
    }

    /// <summary>Sends what is in the writer to every active member, once encoded.</summary>
    private void SendToRoom(Room room, PacketChannel channel, Seat? except)
    {
        var span = _w.Span;
        foreach (var seat in room.Seats)
        {
            if (seat != except && seat.Connection is { } c)
            {
                _transport.Send(c.Id, span, channel);
            }
        }
    }
}
