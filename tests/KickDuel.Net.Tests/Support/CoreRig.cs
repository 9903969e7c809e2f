using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Timing;

namespace KickDuel.Net.Tests.Support;

/// <summary>
/// The room core with a recording transport, fed raw packets, for rules a well-behaved client never breaks.
/// <see cref="Send"/> numbers room messages as a session does, continuing from what the last room-joined
/// reply to that connection said was applied.
/// </summary>
public sealed class CoreRig : IRoomTransport
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();

    public CoreRig(RoomCoreOptions? options = null)
    {
        Core = new RoomCore(options ?? new RoomCoreOptions { ServerTimeOffsetMs = 0 }, this, Clock);
    }

    public ManualTimeSource Clock { get; } = new(1000);

    public RoomCore Core { get; }

    public Dictionary<int, List<ServerMessage>> Inbox { get; } = [];

    /// <summary>Per connection, the number of the last room message sent (reset by each room-joined reply to what it says was applied).</summary>
    public Dictionary<int, uint> SentNumbers { get; } = [];

    /// <summary>Per connection, the room-stream number of each message in <see cref="Inbox"/> (0: not numbered).</summary>
    public Dictionary<int, List<uint>> Numbers { get; } = [];

    public Dictionary<int, ServerMessage?> Dropped { get; } = [];

    public List<T> Got<T>(int id) where T : ServerMessage => Inbox.TryGetValue(id, out var l) ? l.OfType<T>().ToList() : [];

    /// <summary>Property changes written by players (not the server's own, such as "!first").</summary>
    public List<PropertiesChangedMessage> PlayerWrites(int id) => Got<PropertiesChangedMessage>(id).Where(m => m.SenderId != 0).ToList();

    public void Hello(int id, string version = RoomCoreOptions.DefaultGameVersion, string? token = null)
    {
        Core.Connected(id);
        Send(id, new HelloMessage(WireLimits.ProtocolVersion, version, "nick_user" + id, "user" + id, token));
    }

    public void Send(int id, ClientMessage message, PacketChannel channel = PacketChannel.Ordered)
    {
        var bytes = MessageCodec.Encode(message);
        if (MessageCodec.IsNumbered((MessageTag)bytes[0]))
        {
            var seq = SentNumbers[id] = SentNumbers.GetValueOrDefault(id) + 1;
            bytes = MessageCodec.EncodeNumbered(seq, message);
        }

        Core.Receive(id, bytes, channel);
    }

    /// <summary>Numbers of the room-stream messages connection <paramref name="id"/> got so far.</summary>
    public uint LastNumber(int id) => Numbers.TryGetValue(id, out var l) && l.Count > 0 ? l.Max() : 0;

    /// <summary>Two players in room "r": 1 is the master, 2 joined.</summary>
    public void Pair(RoomRules? rules = null)
    {
        Hello(1);
        Hello(2);
        Send(1, new MakeRoomMessage("r", rules ?? new RoomRules(2, 1000, 1000)));
        Send(2, JoinAnyMessage.Instance);
        Assert.Single(Got<RoomJoinedMessage>(2));
    }

    public int RoomsHeld(string account) => Core.RoomsHeldBy(account);

    /// <summary>Runs work posted by asynchronous checks; returns how many ran.</summary>
    public int RunPosted()
    {
        var n = 0;
        while (_posted.TryDequeue(out var work))
        {
            work();
            n++;
        }

        return n;
    }

    void IRoomTransport.Send(int connectionId, ReadOnlySpan<byte> packet, PacketChannel channel)
    {
        Assert.True(MessageCodec.TryReadServer(packet, out var seq, out var msg), "the core sends only well-formed packets");
        if (!Inbox.TryGetValue(connectionId, out var list))
        {
            Inbox[connectionId] = list = [];
            Numbers[connectionId] = [];
        }

        list.Add(msg!);
        Numbers[connectionId].Add(seq);
        if (msg is RoomJoinedMessage joined)
        {
            SentNumbers[connectionId] = joined.Applied;
        }
    }

    void IRoomTransport.Drop(int connectionId, ReadOnlySpan<byte> farewell) =>
        Dropped[connectionId] = MessageCodec.TryReadServer(farewell, out var msg) ? msg : null;

    void IRoomTransport.Post(Action work) => _posted.Enqueue(work);
}
