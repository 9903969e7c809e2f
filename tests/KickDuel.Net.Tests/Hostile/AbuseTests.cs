using System.Collections.Concurrent;
using System.Net;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;
using LiteNetLib;

namespace KickDuel.Net.Tests.Hostile;

/// <summary>
/// One hostile account against the real server over loopback, scripted with the real protocol library;
/// after each attack a neighbouring pair still makes a room, meets and exchanges calls.
/// </summary>
public sealed class AbuseTests
{
    private const string Attacker = "evil_attacker";
    private static readonly RoomRules TenMinutes = new(2, 1000, RoomRules.MaxTtlMs);

    private static Device Hostile(LoopbackBackend b, string name)
    {
        var d = b.NewDevice(name);
        Assert.True(d.Session.Connect(Steps.Version, Attacker, Attacker));
        Assert.True(b.WaitUntil(() => d.Has<ConnectedEvent>()), $"{name} connects");
        return d;
    }

    /// <summary>Makes a room and waits for the answer; true when it was made.</summary>
    private static bool TryMakeRoom(LoopbackBackend b, Device d, string name, RoomRules rules)
    {
        var answers = d.All<RoomJoinedEvent>().Count() + d.All<CreateRoomFailedEvent>().Count();
        Assert.True(d.Session.MakeRoom(name, rules));
        Assert.True(b.WaitUntil(() => d.All<RoomJoinedEvent>().Count() + d.All<CreateRoomFailedEvent>().Count() > answers), $"{d} gets an answer for {name}");
        return d.Session.IsInRoom;
    }

    private static void Leave(LoopbackBackend b, Device d)
    {
        var left = d.All<LeftRoomEvent>().Count();
        Assert.True(d.Session.LeaveRoom());
        Assert.True(b.WaitUntil(() => d.All<LeftRoomEvent>().Count() > left), $"{d} leaves");
    }

    /// <summary>A fresh pair of players meets in a new room and calls go both ways, one of them buffered.</summary>
    private static void NeighboursStillPlay(LoopbackBackend b)
    {
        var (a, bb) = b.Pair();
        a.Call(-1, "Kick", RelayTarget.OthersBuffered, 1);
        bb.Call(-1, "Save", RelayTarget.Others, 2);
        Assert.True(b.WaitUntil(() => bb.Calls("Kick").Count == 1 && a.Calls("Save").Count == 1), "calls go both ways");
    }

    [Fact]
    public void Room_churn_with_long_time_to_live_leaves_room_for_everyone_else()
    {
        using var b = new LoopbackBackend(disconnectTimeoutMs: 5000);
        var links = Enumerable.Range(0, 8).Select(i => Hostile(b, "churn" + i)).ToList();
        var made = 0;
        for (var round = 0; round < 25; round++)
        {
            foreach (var d in links)
            {
                if (TryMakeRoom(b, d, $"churn-{d.Name}-{round}", TenMinutes))
                {
                    made++;
                    Assert.Equal(60_000, d.Session.Rules?.EmptyRoomTtlMs); // asked for ten minutes
                    Leave(b, d);
                }
            }
        }

        Assert.Equal(4, made);
        Assert.Equal(4, b.Core(c => c.RoomsHeldBy("attacker")));
        Assert.All(links.SelectMany(d => d.All<CreateRoomFailedEvent>()), f => Assert.Equal(JoinFailCode.RoomLimit, f.Code));
        NeighboursStillPlay(b);
    }

    [Fact]
    public void A_squatted_room_name_is_refused_with_a_clear_cause_and_another_name_works()
    {
        using var b = new LoopbackBackend(disconnectTimeoutMs: 5000);
        var squatter = Hostile(b, "squatter");
        Assert.True(TryMakeRoom(b, squatter, "anna", TenMinutes));
        Leave(b, squatter);

        var victim = b.Connected("anna");
        Assert.False(TryMakeRoom(b, victim, "anna", Steps.TwoPlayers));
        var refused = victim.Single<CreateRoomFailedEvent>();
        Assert.Equal(JoinFailCode.NameTaken, refused.Code);
        Assert.Contains("already exists", refused.Text, StringComparison.Ordinal);
        Assert.True(TryMakeRoom(b, victim, "anna-" + Guid.NewGuid().ToString("N")[..8], Steps.TwoPlayers));
        var opponent = b.JoinsAny("opponent");
        Assert.True(b.WaitUntil(() => victim.Has<PlayerEnteredEvent>()), "the victim meets its opponent");
        NeighboursStillPlay(b);
    }

    [Fact]
    public void Buffered_calls_of_one_account_stay_within_its_allowance()
    {
        using var b = new LoopbackBackend(disconnectTimeoutMs: 5000);
        var links = Enumerable.Range(0, 20).Select(i => Hostile(b, "buffer" + i)).ToList();
        var payload = new string('m', 1000);
        var inRoom = links.Where(d => TryMakeRoom(b, d, "hoard-" + d.Name, TenMinutes)).ToList();
        Assert.Equal(4, inRoom.Count);

        // Under the rate limits: a call goes when the device's own window of unacknowledged messages has room.
        for (var i = 0; i < 300; i++)
        {
            foreach (var d in inRoom)
            {
                Assert.True(b.WaitUntil(() => d.Session.SendCall(-1, "Hoard", RelayTarget.AllBuffered, [payload], out _)), $"{d} sends call {i}");
            }
        }

        inRoom.ForEach(b.Barrier);
        inRoom.ForEach(d => Leave(b, d)); // the rooms live on empty, as long as the server lets them
        Assert.Equal(0, b.Core(c => c.Stats.RateLimited));
        var kept = b.Core(c => c.BufferedBytes);
        Assert.InRange(kept, new RoomCoreOptions().MaxBufferedBytesPerAccount - 4096, new RoomCoreOptions().MaxBufferedBytesPerAccount);
        Assert.True(b.Core(c => c.Stats.BufferRefused) > 0);

        NeighboursStillPlay(b);
    }

    [Fact]
    public void Thousands_of_silent_links_are_capped_per_address_dropped_at_the_hello_deadline_and_logged_once()
    {
        var log = new ConcurrentQueue<string>();
        var core = new RoomCoreOptions { HelloDeadlineMs = 1000, Log = log.Enqueue };
        using var b = new LoopbackBackend(core, disconnectTimeoutMs: 5000, log: log.Enqueue);
        using var silent = new SilentLinks(IPAddress.Parse("127.0.0.2"), b.Server.Port, 8300);

        // Sampled all through each pass: one pass over 8,300 links may outlast the hello deadline on a
        // loaded machine, so the links' own count sees a drop a pass late and can run ahead of the server's.
        var held = 0;
        void Sample() => held = Math.Max(held, b.Core(c => c.ConnectionCount));
        Assert.True(b.WaitUntil(() => { silent.Poll(Sample); return silent.Answered == silent.Count; }, 30_000), $"{silent.Answered} of {silent.Count} answered");

        // Held at once by the server, never more than one address may; the refusal is logged below.
        Assert.True(silent.Peak >= 1, "no silent link was ever let in");
        Assert.InRange(held, 0, core.MaxLinksPerAddress);

        // Another address is not refused for it.
        NeighboursStillPlay(b);

        Assert.True(b.WaitUntil(() => { silent.Poll(); return silent.Connected == 0; }, 10_000), $"{silent.Connected} silent links still held, {b.Core(c => c.ConnectionCount)} by the server, {silent.Dropped} dropped, {silent.Rejected} rejected");
        Assert.Equal(2, b.Core(c => c.ConnectionCount));
        Assert.Single(log, l => l.Contains("no hello", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("link from 127.0.0.2 refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Links that connect with the right key and never say hello, each from its own socket (the library keeps
    /// one peer per remote address), driven by hand so thousands of them need no threads.
    /// </summary>
    private sealed class SilentLinks : IDisposable
    {
        private readonly List<NetManager> _managers = [];

        public SilentLinks(IPAddress from, int port, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var listener = new EventBasedNetListener();
                listener.PeerConnectedEvent += _ => Peak = Math.Max(Peak, ++Connected);
                listener.PeerDisconnectedEvent += (_, info) =>
                {
                    if (info.Reason == DisconnectReason.ConnectionRejected)
                    {
                        Rejected++;
                    }
                    else
                    {
                        Connected--;
                        Dropped++;
                    }
                };
                var m = new NetManager(listener) { ChannelsCount = 2, DisconnectTimeout = 20_000 };
                Assert.True(m.StartInManualMode(from, IPAddress.IPv6None, 0));
                m.Connect("127.0.0.1", port, NetRoomClientOptions.DefaultConnectionKey);
                _managers.Add(m);
            }
        }

        public int Count => _managers.Count;

        public int Connected { get; private set; }

        public int Peak { get; private set; }

        public int Rejected { get; private set; }

        public int Dropped { get; private set; }

        public int Answered => Connected + Rejected + Dropped;

        /// <param name="sample">Called every few hundred links, to watch the server while the pass runs.</param>
        public void Poll(Action? sample = null)
        {
            for (var i = 0; i < _managers.Count; i++)
            {
                _managers[i].PollEvents();
                _managers[i].ManualUpdate(10);
                if (sample is not null && i % 256 == 0)
                {
                    sample();
                }
            }
        }

        public void Dispose()
        {
            foreach (var m in _managers)
            {
                m.Stop(false);
            }
        }
    }
}
