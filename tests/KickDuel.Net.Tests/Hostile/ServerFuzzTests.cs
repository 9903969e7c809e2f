/*
 * Runs a server on loopback and attacks it in three ways at once while two ordinary clients play
 * in a room: raw UDP datagrams, mutated payloads over proper links, and well-formed messages with
 * hostile values. One loop on the test thread feeds all three and pumps the two clients. FuzzPeers
 * owns the hostile links, reconnects the dropped ones and sends one batch per Round. Afterwards
 * the test checks that the clients lost nothing and that a newcomer can still open a room.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using KickDuel.Net.Client;
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;
using LiteNetLib;
using Xunit.Abstractions;

namespace KickDuel.Net.Tests.Hostile;

public sealed class ServerFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Fixes the stream of random values but not the whole run: reconnects depend on real time, and
    /// they decide which sender draws next.
    /// </summary>
    private const int Seed = 20261223;
    private const int RawDatagrams = 50_000;
    private const int PayloadPackets = 30_000;
    private const int SemanticPackets = 30_000;

    [Fact]
    public void A_running_server_survives_100k_hostile_packets_while_a_room_plays_on()
    {
        output.WriteLine($"seed {Seed}");
        // Not a drop test: a loaded machine may stall this busy loop past the short drop time-out.
        using var b = new LoopbackBackend(disconnectTimeoutMs: 5000);
        var (a, bb) = b.Pair();
        var mutator = new PacketMutator(Seed);
        using var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var server = new IPEndPoint(IPAddress.Loopback, b.Server.Port);
        // 16 links with one packet each per round, against 8 links with four each below. Both
        // share the mutator, which works without locks because all draws happen on the test
        // thread.
        var fuzz = new FuzzPeers(b.Server.Port, mutator, mutator.Next);
        var hostile = new FuzzPeers(b.Server.Port, mutator, mutator.Semantic, links: 8, perRound: 4, numbered: true);
        // Serves as both the argument and the count: the calls carry 0, 1, 2 and so on, so the
        // receiver's list can be compared with a plain range.
        var sentCalls = 0;
        var lastCall = Stopwatch.StartNew();
        var rawSent = 0;
        // Baseline taken after the pair joined, so their setup is not counted as traffic of the
        // run.
        var coreBefore = b.Server.Inspect(c => c.Stats.PacketsReceived);
        try
        {
            // Runs until all three quotas are met. Raw datagrams stop at exactly 50,000, while a
            // round is always finished, so the other two can end slightly above theirs.
            while (rawSent < RawDatagrams || fuzz.Sent < PayloadPackets || hostile.Sent < SemanticPackets)
            {
                for (var i = 0; i < 50 && rawSent < RawDatagrams; i++, rawSent++)
                {
                    var d = mutator.Pick(3) == 0 ? mutator.Next() : mutator.Datagram();
                    raw.Send(d, d.Length, server);
                }

                if (fuzz.Sent < PayloadPackets)
                {
                    fuzz.Round();
                }

                if (hostile.Sent < SemanticPackets)
                {
                    hostile.Round();
                }

                a.Pump();
                bb.Pump();
                // Paced by the wall clock, at most one call every 5 ms, so the number of calls
                // varies from run to run.
                if (lastCall.Elapsed.TotalMilliseconds >= 5)
                {
                    a.Call(-1, "Tick", RelayTarget.Others, sentCalls++);
                    lastCall.Restart();
                }
            }

            // Waits for calls still under way while the hostile links are up. The message is built
            // after the wait, so it shows the final count.
            Assert.True(b.WaitUntil(() => bb.Calls("Tick").Count == sentCalls, 5000), $"B got {bb.Calls("Tick").Count} of {sentCalls}");
        }
        finally
        {
            fuzz.Dispose();
            hostile.Dispose();
        }

        var parsed = b.Server.Inspect(c => c.Stats.PacketsReceived) - coreBefore;
        var kicked = b.Server.Inspect(c => c.Stats.Kicked);
        output.WriteLine($"raw datagrams {rawSent}, mutated payloads {fuzz.Sent}, hostile messages {hostile.Sent}, reached the room core {parsed}, kicked {kicked}, links {fuzz.Connects + hostile.Connects}");
        Assert.True(rawSent + fuzz.Sent + hostile.Sent >= 100_000);
        // A thousand or more must pass the library to the core for the run to mean anything; how many do
        // depends on how fast kicked links reconnect, which a loaded machine slows (4,671 with the whole
        // suite running beside it, over 10,000 alone).
        Assert.True(parsed >= 1_000, $"only {parsed} packets reached the room core");
        Assert.Equal(0, b.Server.UnexpectedErrors);
        // Comparing whole sequences catches loss, repetition and reordering together: 0, 1, 3
        // would fail at the third element.
        Assert.Equal(Enumerable.Range(0, sentCalls), bb.Calls("Tick").Select(c => c.Args[0].AsInt));
        Assert.Equal(SessionLinkState.Connected, a.Session.LinkState);
        Assert.True(a.Session.IsInRoom && bb.Session.IsInRoom);
        // The state checks above only see the end; these events would also reveal a player who
        // dropped out and came back in between.
        Assert.False(a.Has<PlayerLeftEvent>() || bb.Has<DisconnectedEvent>());

        var late = b.Connected("Late");
        Assert.True(late.Session.MakeRoom("after-fuzz", Steps.TwoPlayers));
        Assert.True(b.WaitUntil(() => late.Has<RoomJoinedEvent>()), "the server still serves new players");
    }

    /// <summary>
    /// Connected peers that say hello properly and then send mutated payloads; a dropped one reconnects.
    /// One manager (one socket) per link: the library keeps one peer per remote address per manager.
    /// </summary>
    private sealed class FuzzPeers : IDisposable
    {
        private readonly PacketMutator _mutator;
        private readonly int _port;
        private readonly byte[] _hello = MessageCodec.Encode(new HelloMessage(WireLimits.ProtocolVersion, Steps.Version, "fuzz", "fuzz", null));
        private readonly List<NetManager> _managers = [];
        /// <summary>
        /// Changed only by the connect and disconnect handlers. The library queues its events until
        /// PollEvents, so they run on the test thread inside Round.
        /// </summary>
        private readonly List<NetPeer> _peers = [];
        /// <summary>
        /// Last number sent on each link; it starts at 0 with every new connection.
        /// </summary>
        private readonly Dictionary<NetPeer, uint> _sent = [];
        private readonly Func<byte[]> _source;
        private readonly int _perRound;
        private readonly bool _numbered;

        /// <param name="numbered">Room messages go numbered per link (now and then wrongly), so most of them reach the room rules.</param>
        public FuzzPeers(int port, PacketMutator mutator, Func<byte[]> source, int links = 16, int perRound = 1, bool numbered = false)
        {
            _numbered = numbered;
            _port = port;
            _mutator = mutator;
            _source = source;
            _perRound = perRound;
            for (var i = 0; i < links; i++)
            {
                var listener = new EventBasedNetListener();
                // Channels count from zero, so two are needed for the sequenced sends on channel
                // 1.
                var manager = new NetManager(listener) { ChannelsCount = 2, AutoRecycle = true, UpdateTime = 5 };
                listener.PeerConnectedEvent += OnConnected;
                listener.PeerDisconnectedEvent += (p, _) => _peers.Remove(p);
                manager.Start();
                _managers.Add(manager);
            }
        }

        public int Sent { get; private set; }

        public int Connects { get; private set; }

        public void Round()
        {
            foreach (var m in _managers)
            {
                m.PollEvents();
                // Also checks for an attempt still under way; otherwise each round would start
                // another before the first was answered.
                if (m.ConnectedPeersCount == 0 && m.GetPeersCount(ConnectionState.Outgoing) == 0)
                {
                    m.Connect("127.0.0.1", _port, NetRoomClientOptions.DefaultConnectionKey);
                }
            }

            // Nothing is connected yet, as in the first rounds. The library's own threads carry
            // the handshake on, and a later round picks up the result.
            if (_peers.Count == 0)
            {
                return;
            }

            // Safe to enumerate while sending, because no handler changes the list outside
            // PollEvents.
            foreach (var peer in _peers)
            for (var i = 0; i < _perRound; i++)
            {
                var payload = _source();
                // The mutator may return an empty packet. It uses up a turn but is not counted in
                // Sent.
                if (payload.Length == 0)
                {
                    continue;
                }

                if (_numbered)
                {
                    var sent = _sent.GetValueOrDefault(peer);
                    payload = _mutator.Numbered(payload, ref sent);
                    _sent[peer] = sent;
                }

                var (channel, method) = _mutator.Pick(3) switch
                {
                    0 => ((byte)0, DeliveryMethod.ReliableOrdered),
                    1 => ((byte)1, DeliveryMethod.Sequenced),
                    _ => ((byte)0, DeliveryMethod.Unreliable),
                };
                // The library splits only reliable packets into fragments and throws on an
                // oversized one sent any other way. Two strings of 900 letters in one call are
                // already too much for a single datagram.
                if (method != DeliveryMethod.ReliableOrdered && payload.Length > peer.GetMaxSinglePacketSize(method))
                {
                    (channel, method) = ((byte)0, DeliveryMethod.ReliableOrdered);
                }

                peer.Send(payload, channel, method);
                Sent++;
            }

            // Wakes each manager to send now instead of at its next 5 ms update.
            foreach (var m in _managers)
            {
                m.TriggerUpdate();
            }
        }

        public void Dispose()
        {
            foreach (var m in _managers)
            {
                // Passing false sends no disconnect message, so the server has to notice the
                // silence by itself.
                m.Stop(false);
            }
        }

        private void OnConnected(NetPeer p)
        {
            // Hello, make and join share one reliable ordered channel, so they arrive in this
            // order. They go out without numbers, which leaves the count at 0 and makes the first
            // numbered message 1.
            p.Send(_hello, 0, DeliveryMethod.ReliableOrdered);
            // Crowd into a few shared rooms so hostile traffic is relayed to someone: make one, else join one.
            p.Send(MessageCodec.Encode(new MakeRoomMessage("fz" + _mutator.Pick(3), new RoomRules(4, 300, 300))), 0, DeliveryMethod.ReliableOrdered);
            p.Send(MessageCodec.Encode(JoinAnyMessage.Instance), 0, DeliveryMethod.ReliableOrdered);
            _peers.Add(p);
            _sent[p] = 0;
            Connects++;
        }
    }
}
