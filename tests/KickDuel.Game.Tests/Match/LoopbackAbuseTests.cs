using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session.Events;
using KickDuel.PlatformServer;
using KickDuel.RoomServer;
using LiteNetLib;

namespace KickDuel.Game.Tests.Match;

/// <summary>
/// One hostile account attacks the real room server over loopback with every trick at once, scripted
/// with the real protocol library, while two players wait at their menus; then the two play a whole
/// staked match. In the log collection, so no other real-time socket match runs beside it.
/// </summary>
[Collection("log")]
public sealed class LoopbackAbuseTests
{
    private static readonly RoomRules TenMinutes = new(2, 1000, RoomRules.MaxTtlMs);
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    [Fact]
    public async Task After_one_account_churns_rooms_opens_silent_links_hoards_buffered_calls_and_squats_a_name_a_neighbouring_pair_plays_a_staked_match_paid_once()
    {
        using var platform = new ScratchPlatform();
        var secret = platform.RoomSecret!;
        using var verifier = new PlatformAuthVerifier(new Uri(platform.BaseUrl), secret);
        using var referee = new PlatformRefereeSink(new Uri(platform.BaseUrl), secret);
        var log = new ConcurrentQueue<string>();
        var core = new RoomCoreOptions { Verifier = verifier, PairingSecret = secret, ResultSink = referee, Referees = GameReferees.All(log.Enqueue), Log = log.Enqueue };
        using var server = new RoomServerHost(new RoomServerOptions { Core = core, Log = log.Enqueue });
        var port = server.Start(0);
        using var pair = MatchPair.OnServer(platform.BaseUrl, "127.0.0.1", port, seed: 41, tag: "abuse", draws: false);
        var before = (A: PlatformBalance.Of(pair.A, platform.BaseUrl), B: PlatformBalance.Of(pair.B, platform.BaseUrl));

        // The attacker holds the very name A draws for its first room (a fixed suffix stands in for guessing it).
        var taken = MGRoomName.ForOwner(pair.A.UserName, "squatted");
        var suffixes = new Queue<string>(["squatted"]);
        pair.A.Run(() => pair.A.Network!.m_roomSuffix = () => suffixes.Count > 0 ? suffixes.Dequeue() : MGRoomName.RandomSuffix());

        var account = SignUp(platform.BaseUrl, "evil-" + pair.Seed + "-" + Guid.NewGuid().ToString("N")[..8]);
        var attack = Task.Run(() => Attack(port, account, taken));
        Assert.True(pair.StepUntil(() => attack.IsCompleted, 120), "the attack ends while both players wait at their menus");
        var report = await attack;

        // What the attack got: its four rooms, its buffered allowance, no room past the limit, no silent link kept.
        Assert.Equal(0, report.Made);
        Assert.All(report.Refusals, code => Assert.Equal(JoinFailCode.RoomLimit, code));
        Assert.NotEmpty(report.Refusals);
        Assert.InRange(report.SilentPeak, 1, core.MaxLinksPerAddress);
        Assert.Equal(4, server.Inspect(c => c.RoomsHeldBy(account.Id)));
        Assert.InRange(server.Inspect(c => c.BufferedBytes), core.MaxBufferedBytesPerAccount - 4096, core.MaxBufferedBytesPerAccount);
        Assert.True(server.Inspect(c => c.Stats.BufferRefused) > 0);
        Assert.Equal(0, server.Inspect(c => c.Stats.RateLimited));
        Assert.Single(log, l => l.Contains("no hello", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("link from 127.0.0.2 refused", StringComparison.Ordinal));

        // A finds no room, is refused its own first name with a notice, and Retry makes one; B joins it.
        Assert.True(pair.Press(pair.A, ui => ui.popupMenu?.m_BtnQuickMatch), "A presses Play");
        Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()?.popupNotFound?.IsShowing == true), 15), "A finds no open room");
        Assert.True(pair.Press(pair.A, ui => ui.popupNotFound?.m_BtnRetry), "A asks for its own room");
        Assert.True(pair.StepUntil(() => pair.A.Run(() => PopupPlayerNotice.I?.IsShowing == true), 5), "A is told the name is taken");
        Assert.Contains($"A room named \"{taken}\" already exists", pair.A.Run(() => PopupPlayerNotice.I!.Notice!.Text), StringComparison.Ordinal);
        Assert.True(pair.Press(pair.A, _ => PopupPlayerNotice.I?.m_BtnRetry), "A presses Retry");
        Assert.True(pair.StepUntil(() => pair.A.Run(() => MGNetWorkClassCaller.I?.m_nwManager?.CState == CONNECT_STATE.WAITING_OPP), 15), "A waits in its room");
        Assert.True(pair.Press(pair.B, ui => ui.popupMenu?.m_BtnQuickMatch), "B presses Play");
        Assert.True(pair.StepUntil(() => pair.Both(() => Ui()?.popupReady?.IsShowing == true), 15), "both see the ready popup");
        Assert.True(pair.A.Run(() => MultiplayerService.TryGetRoomProperty(MGNetworkManagerBase.PAIR_TICKET_KEY, out var t) && t is string { Length: > 0 }), "the room seats a staked pair");
        pair.BothReady();

        // The drawn first kicker scores in rounds 0 and 2 and saves in 1 and 3: 2-0 after the fourth shot.
        var first = pair.FirstKicker();
        var second = first == pair.A ? pair.B : pair.A;
        pair.PlayMatch((round, device) => round % 2 == 0 ? (device == first ? 2 : 0) : 2);
        Assert.Equal((MatchResult.Win, MatchResult.Lose), (first.Recorder.Result, second.Recorder.Result));
        Assert.Equal(pair.A.Recorder.Rounds, pair.B.Recorder.Rounds);

        var paid = pair.A.Recorder.Result == MatchResult.Win ? 100 : -100;
        Assert.True(pair.StepUntil(() => (PlatformBalance.Of(pair.A, platform.BaseUrl), PlatformBalance.Of(pair.B, platform.BaseUrl)) == (before.A + paid, before.B - paid), 30), "the winner is paid");
        Assert.True(await referee.DrainAsync(TimeSpan.FromSeconds(15)), "the referee's report reaches the platform");
        Assert.True(pair.StepUntil(() => pair.Both(() => StakeFlow.Instance.WaitingCount() == 0), 30), "nothing waits to be settled");
        Assert.Equal((before.A + paid, before.B - paid), (PlatformBalance.Of(pair.A, platform.BaseUrl), PlatformBalance.Of(pair.B, platform.BaseUrl)));
        var ids = (A: pair.A.Run(() => WGPOrvoWalletUser.m_id), B: pair.B.Run(() => WGPOrvoWalletUser.m_id));
        Assert.Equal(1, Books.MatchesBetween(platform.Host.DatabasePath, ids.A, ids.B));
        Books.AssertBalanced(platform.Host.DatabasePath);
        Assert.Equal(0, server.UnexpectedErrors);
    }

    private static MGUIHandler? Ui() => MGUIHandler.Current;

    private static (string Id, string Token, string Name) SignUp(string root, string name)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, root + "signup") { Content = new FormUrlEncodedContent([new("username", name), new("password", "attacker-password")]) };
        using var reply = Http.Send(request);
        using var body = JsonDocument.Parse(reply.Content.ReadAsStream());
        var data = body.RootElement.GetProperty("data");
        return (data.GetProperty("_id").GetString()!, data.GetProperty("accessToken").GetString()!, name);
    }

    /// <summary>
    /// The whole attack of one account, on its own thread: silent links from 127.0.0.2, rooms with the longest
    /// time-to-live filled with buffered calls, a squat on <paramref name="taken"/>, then make-and-leave churn.
    /// </summary>
    private static AttackReport Attack(int port, (string Id, string Token, string Name) account, string taken)
    {
        using var silent = new SilentLinks(IPAddress.Parse("127.0.0.2"), port, 3000);
        using var hostile = new HostileLinks(port, account.Name + "_" + account.Id, account.Id, account.Token, 8, silent);

        // Three rooms hoard buffered calls under the rate limits, then the squat takes the fourth; all are left empty.
        var payload = new string('m', 1000);
        var hoarders = hostile.Links.Skip(1).Take(3).ToList();
        Require(hoarders.All(l => hostile.TryMakeRoom(l, "hoard-" + Guid.NewGuid().ToString("N"), TenMinutes)), "the hoarding rooms are made");
        Require(hostile.TryMakeRoom(hostile.Links[0], taken, TenMinutes), "the squat is made");
        hoarders.Add(hostile.Links[0]);
        for (var i = 0; i < 300; i++)
        {
            foreach (var l in hoarders)
            {
                Require(hostile.WaitUntil(() => l.Client.SendCall(-1, "Hoard", RelayTarget.AllBuffered, [payload], out _)), $"buffered call {i} goes");
            }
        }

        hoarders.ForEach(hostile.Barrier);
        hoarders.ForEach(hostile.Leave);

        // Churn: make, leave, repeat, on every link.
        var made = 0;
        for (var round = 0; round < 25; round++)
        {
            foreach (var l in hostile.Links)
            {
                if (hostile.TryMakeRoom(l, $"churn-{round}-{Guid.NewGuid():N}", TenMinutes))
                {
                    made++;
                    hostile.Leave(l);
                }
            }
        }

        Require(hostile.WaitUntil(() => silent.Answered == silent.Count && silent.Connected == 0, 30_000), $"the silent links are answered and dropped ({silent.Connected} of {silent.Count} still held)");
        return new AttackReport(made, [.. hostile.Links.SelectMany(l => l.Events.OfType<CreateRoomFailedEvent>()).Select(f => f.Code)], silent.Peak);
    }

    private static void Require(bool happened, string step)
    {
        if (!happened)
        {
            throw new InvalidOperationException("attack step '" + step + "' did not happen");
        }
    }

    private sealed record AttackReport(int Made, IReadOnlyList<int> Refusals, int SilentPeak);

    /// <summary>A scripted link of the attacking account and everything it was told.</summary>
    private sealed record HostileLink(NetRoomClient Client, List<SessionEvent> Events)
    {
        public int Answers => Events.Count(e => e is RoomJoinedEvent or CreateRoomFailedEvent);
    }

    /// <summary>The attacker's signed-in links, serviced by hand on the attacking thread; waits are wall time with a budget.</summary>
    private sealed class HostileLinks : IDisposable
    {
        private readonly SilentLinks _silent;

        public HostileLinks(int port, string nickName, string userId, string token, int count, SilentLinks silent)
        {
            _silent = silent;
            Links = [.. Enumerable.Range(0, count).Select(_ => new HostileLink(new NetRoomClient(new NetRoomClientOptions { Port = port }), []))];
            foreach (var l in Links)
            {
                Require(l.Client.Connect(RoomCoreOptions.DefaultGameVersion, nickName, userId, token), "connect is sent");
            }

            Require(WaitUntil(() => Links.All(l => l.Events.OfType<ConnectedEvent>().Any()), 10_000), "the attacker's links are accepted");
        }

        public IReadOnlyList<HostileLink> Links { get; }

        public bool TryMakeRoom(HostileLink l, string name, RoomRules rules)
        {
            var answers = l.Answers;
            Require(l.Client.MakeRoom(name, rules), "make room is sent");
            Require(WaitUntil(() => l.Answers > answers), "make room is answered");
            return l.Client.IsInRoom;
        }

        public void Leave(HostileLink l)
        {
            var left = l.Events.OfType<LeftRoomEvent>().Count();
            Require(l.Client.LeaveRoom(), "leave is sent");
            Require(WaitUntil(() => l.Events.OfType<LeftRoomEvent>().Count() > left), "leave is answered");
        }

        /// <summary>Everything the link sent before has been applied: its own property change comes back.</summary>
        public void Barrier(HostileLink l)
        {
            var seen = l.Events.OfType<RoomPropertiesChangedEvent>().Count();
            Require(l.Client.SetRoomProperties([new("barrier", seen)]), "barrier is sent");
            Require(WaitUntil(() => l.Events.OfType<RoomPropertiesChangedEvent>().Count() > seen), "barrier comes back");
        }

        public bool WaitUntil(Func<bool> condition, double budgetMs = 5000)
        {
            var watch = Stopwatch.StartNew();
            var signals = Links.Select(l => (WaitHandle)l.Client.ArrivalSignal).ToArray();
            while (true)
            {
                _silent.Poll();
                foreach (var l in Links)
                {
                    l.Client.Service();
                    while (l.Client.TryPoll(out var ev))
                    {
                        l.Events.Add(ev!);
                    }
                }

                if (condition())
                {
                    return true;
                }

                if (watch.Elapsed.TotalMilliseconds >= budgetMs)
                {
                    return false;
                }

                WaitHandle.WaitAny(signals, 2);
            }
        }

        public void Dispose()
        {
            foreach (var l in Links)
            {
                l.Client.Dispose();
            }
        }
    }

    /// <summary>
    /// Links that connect with the right key and never say hello, each from its own socket (the library keeps
    /// one peer per remote address), driven by hand so thousands of them need no threads.
    /// </summary>
    private sealed class SilentLinks : IDisposable
    {
        private readonly List<NetManager> _managers = [];
        private readonly Stopwatch _sincePoll = Stopwatch.StartNew();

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
                Require(m.StartInManualMode(from, IPAddress.IPv6None, 0), "a silent socket opens");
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

        /// <summary>A pass over every socket, at most every 20 ms: the attacker's own links are serviced far more often.</summary>
        public void Poll()
        {
            var elapsed = (int)_sincePoll.ElapsedMilliseconds;
            if (elapsed < 20)
            {
                return;
            }

            _sincePoll.Restart();
            foreach (var m in _managers)
            {
                m.PollEvents();
                m.ManualUpdate(elapsed);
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
