using KickDuel.Engine.Hosting;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;
using KickDuel.Net.Hub;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Testing;

/// <summary>
/// The whole game on both devices of a <see cref="DevicePair"/>: each player ("alice" on A, "bob" on B)
/// signs up with the platform server and reaches the match screen's menu, then plays as a player would.
/// Tests, the match simulation and the benchmarks drive it.
/// </summary>
public sealed partial class MatchPair : DevicePair
{
    /// <summary>One fixed step per frame, so the match clock ticks on every frame.</summary>
    public const double FRAME = 0.02;

    /// <summary>Five fixed steps per frame: the match plays the same, with a fifth of the frames.</summary>
    public const double FAST_FRAME = 0.1;

    private MatchPair(IRoomNetwork network, VirtualClock clock, string platformUrl, PairOptions options, Action<MatchDevice>? more = null)
        : base(network, clock, options, WithAccount(DeviceSetup.Game(platformUrl)) + (more ?? (_ => { })))
    {
        // Each player signs up on the first screen, which then loads the match screen; wait for its menu on every device.
        foreach (var device in Devices)
        {
            SignUp(device);
        }

        Require(StepUntil(() => Every(() => MGUIHandler.Current?.popupMenu.IsShowing == true), SIGN_IN_BUDGET), "every player reaches the match screen's menu");
    }

    /// <summary>
    /// Both devices on the in-memory hub, signed up with the platform server at <paramref name="platformUrl"/>;
    /// <paramref name="link"/> is each device's link; <paramref name="tag"/> prefixes their names ("A", "B")
    /// in the log; with <paramref name="referee"/> the hub referees the staked matches and reports there (the
    /// platform server's referee link); without <paramref name="draws"/> nothing is drawn (the match plays the
    /// same, faster); with <paramref name="platform"/> the hub checks each login with the platform server and
    /// gives staked rooms their pair ticket ("!pair").
    /// </summary>
    public static MatchPair OnHub(string platformUrl, int seed = 7, HubLinkOptions? link = null, string tag = "", IMatchResultSink? referee = null, bool draws = true, HubPlatformAuth? platform = null) =>
        OnHubWith(platformUrl, Options(seed, FRAME, tag, draws), new HubOptions { Link = link, Referee = referee, Platform = platform });

    /// <summary>A pair for simulations: long frames and no drawing, for a match in a fraction of a second; otherwise as <see cref="OnHub"/>.</summary>
    public static MatchPair FastOnHub(string platformUrl, int seed, IMatchResultSink? referee = null, HubPlatformAuth? platform = null, HubLinkOptions? link = null, string tag = "") =>
        OnHubWith(platformUrl, Options(seed, FAST_FRAME, tag, draws: false), new HubOptions { Link = link, Referee = referee, Platform = platform });

    /// <summary>
    /// Three fast devices for the private-room run: "alice" on A makes a private room, "bob" on B joins it by
    /// its code, "carol" on C searches for a random match at the same time; otherwise as <see cref="FastOnHub"/>.
    /// </summary>
    public static MatchPair FriendsOnHub(string platformUrl, int seed, IMatchResultSink? referee = null, HubPlatformAuth? platform = null) =>
        OnHubWith(
            platformUrl,
            Options(seed, FAST_FRAME, string.Empty, draws: false) with { Names = ["A", "B", "C"], Players = ["alice", "bob", "carol"], DeviceSeeds = [seed, seed + 1, seed + 2] },
            new HubOptions { Referee = referee, Platform = platform });

    /// <summary>Both devices on a real room server at <paramref name="host"/>:<paramref name="port"/>.</summary>
    public static MatchPair OnServer(string platformUrl, string host, int port, int seed = 7, string tag = "", bool draws = true) =>
        new(new SocketRoomNetwork(host, port), new VirtualClock(), platformUrl, Options(seed, FRAME, tag, draws));

    private static MatchPair OnHubWith(string platformUrl, PairOptions options, HubOptions hub)
    {
        var clock = new VirtualClock();
        return new MatchPair(new HubRoomNetwork(clock, options.Seed, hub), clock, platformUrl, options);
    }

    private static PairOptions Options(int seed, double frame, string tag, bool draws) =>
        new() { Seed = seed, Frame = frame, Tag = tag, Draws = draws, DeviceSeeds = [seed, seed + 1] };

    /// <summary>Accounts are new on every run: the same server may serve many pairs.</summary>
    private static Action<MatchDevice> WithAccount(Action<MatchDevice> setup) => device =>
    {
        setup(device);
        var fresh = Guid.NewGuid().ToString("N");
        device.UserName = device.PlayerName + "-" + fresh[..10];
        device.Password = "pw-" + fresh[10..];
    };
}
