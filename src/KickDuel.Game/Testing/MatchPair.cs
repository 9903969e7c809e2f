using KickDuel.Engine.Hosting;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Net.Hub;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Testing;

/// <summary>
/// Two players' devices on one virtual clock, stepped in lock-step (link, A, B every frame), each
/// with the whole game on its match screen. Tests, the match simulation and the benchmarks drive it.
/// </summary>
public sealed partial class MatchPair : IDisposable
{
    /// <summary>One fixed step per frame, so the match clock ticks on every frame.</summary>
    public const double FRAME = 0.02;

    /// <summary>Five fixed steps per frame: the match plays the same, with a fifth of the frames.</summary>
    public const double FAST_FRAME = 0.1;

    /// <summary>Wall time a step waits for the platform server's replies before it gives up.</summary>
    public static readonly TimeSpan ReplyLimit = TimeSpan.FromSeconds(15);

    private readonly IMatchLink _link;
    private readonly bool _draws;
    private readonly string _platformUrl;

    private MatchPair(string platformUrl, VirtualClock clock, IMatchLink link, int seed, double frame = FRAME, bool draws = true, string tag = "")
    {
        Clock = clock;
        FrameSeconds = frame;
        _draws = draws;
        _link = link;
        _platformUrl = platformUrl;
        Seed = seed;
        A = CreateDevice(tag + "A", "alice", seed);
        B = CreateDevice(tag + "B", "bob", seed + 1);

        // Each player signs up on the first screen, which then loads the match screen; wait for its menu on both.
        SignUp(A);
        SignUp(B);
        Require(StepUntil(() => Both(() => MGUIHandler.Current?.popupMenu.IsShowing == true), SIGN_IN_BUDGET), "both reach the match screen's menu");
    }

    public VirtualClock Clock { get; }

    /// <summary>Game time of one pair step.</summary>
    public double FrameSeconds { get; }

    public int Seed { get; }

    public MatchDevice A { get; }

    public MatchDevice B { get; }

    /// <summary>The hub both devices use, or none on sockets.</summary>
    public InMemoryHub? Hub => (_link as HubMatchLink)?.Hub;

    public IEnumerable<MatchDevice> Devices => [A, B];

    /// <summary>
    /// Both devices on the in-memory hub, signed up with the platform server at <paramref name="platformUrl"/>;
    /// <paramref name="tag"/> prefixes their names ("A", "B") in the log; with <paramref name="referee"/> the
    /// hub referees the staked matches and reports there (the platform server's referee link); without
    /// <paramref name="draws"/> nothing is drawn (the match plays the same, faster); with <paramref name="platform"/>
    /// the hub checks each login with the platform server and gives staked rooms their pair ticket ("!pair").
    /// </summary>
    public static MatchPair OnHub(string platformUrl, int seed = 7, HubLinkOptions? link = null, string tag = "", IMatchResultSink? referee = null, bool draws = true, HubPlatformAuth? platform = null)
    {
        var clock = new VirtualClock();
        return new MatchPair(platformUrl, clock, new HubMatchLink(clock, seed, link, referee, platform), seed, draws: draws, tag: tag);
    }

    /// <summary>A pair for simulations: long frames and no drawing, for a match in a fraction of a second.</summary>
    public static MatchPair FastOnHub(string platformUrl, int seed, IMatchResultSink? referee = null, HubPlatformAuth? platform = null)
    {
        var clock = new VirtualClock();
        return new MatchPair(platformUrl, clock, new HubMatchLink(clock, seed, referee: referee, platform: platform), seed, FAST_FRAME, draws: false);
    }

    public static MatchPair OnServer(string platformUrl, string host, int port, int seed = 7, string tag = "", bool draws = true) =>
        new(platformUrl, new VirtualClock(), new SocketMatchLink(host, port), seed, draws: draws, tag: tag);

    /// <summary>One lock-step frame: the clock, the link, then each device with its queued pointer.</summary>
    public void Step(int frames = 1) => StepOnly(frames, A, B);

    /// <summary>Frames in which only the given devices run; the others stall (a frozen window).</summary>
    public void StepOnly(int frames, params MatchDevice[] running)
    {
        for (var i = 0; i < frames; i++)
        {
            AwaitReplies();
            Clock.Advance(FrameSeconds);
            _link.Pace(Clock.Now);
            _link.Pump();
            foreach (var device in running)
            {
                device.Pointer.Apply(device.Host.Input);
                device.Host.RunFrames(1);
                device.Recorder.Observe();
            }
        }
    }

    /// <summary>Steps until the condition holds or the budget of game seconds is spent.</summary>
    public bool StepUntil(Func<bool> condition, double budgetSeconds)
    {
        for (var t = 0.0; t < budgetSeconds; t += FrameSeconds)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Steps until every queued pointer action of both devices has been played.</summary>
    public void Settle() => StepUntil(() => A.Pointer.IsIdle && B.Pointer.IsIdle, 5);

    public void Dispose()
    {
        foreach (var device in Devices)
        {
            device.Run(() => MultiplayerService.Disconnect());
        }

        _link.Dispose();
    }

    private MatchDevice CreateDevice(string name, string player, int seed)
    {
        var host = new HeadlessHost(name, FrameSeconds, Clock, seed, game: new GameIdentity(GameBoot.NAME));
        host.Device.Drawing.Enabled = _draws;
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false, PlatformUrl = _platformUrl });
        host.Run(() =>
        {
            MultiplayerClient.Current.UseSessions(_link.CreateSession);
            host.Device.Screens.Load(GameScreens.WGPLogin);
        });

        // Accounts are new on every run: the same server may serve many pairs.
        var fresh = Guid.NewGuid().ToString("N");
        return new MatchDevice(host, player) { UserName = player + "-" + fresh[..10], Password = "pw-" + fresh[10..] };
    }
}
