using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Net.Hub;
using KickDuel.Net.Session;

namespace KickDuel.Game.Testing;

/// <summary>
/// The two-device harness: headless devices on one virtual clock and one room network, stepped in
/// lock-step. A step waits for the platform server's replies, moves the clock one frame, runs the
/// network, then each running device with its queued pointer; the others stall, as a frozen window
/// would. What a device runs is the setup's choice (<see cref="DeviceSetup"/>): nothing but the
/// multiplayer client, a test's own screen, the whole game, or the game played by a bot. Each device
/// records what it sent and what the room delivered to it (<see cref="MatchDevice.Calls"/>).
/// Designed as a base: <see cref="MatchPair"/> is the whole game on it, with the players' steps.
/// </summary>
public class DevicePair : IDisposable
{
    /// <summary>Wall time a step waits for the platform server's replies before it gives up.</summary>
    public static readonly TimeSpan ReplyLimit = TimeSpan.FromSeconds(15);

    private readonly List<MatchDevice> _devices = [];
    private bool _disposed;

    /// <param name="setup">Runs once per device, after its multiplayer client has its sessions; null: nothing more.</param>
    protected DevicePair(IRoomNetwork network, VirtualClock clock, PairOptions options, Action<MatchDevice>? setup)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Names.Count < 2 || options.Players.Count != options.Names.Count || options.DeviceSeeds.Count != options.Names.Count)
        {
            throw new ArgumentException("a pair needs two or more devices, each with a name, a player and a seed", nameof(options));
        }

        Network = network;
        Clock = clock;
        FrameSeconds = options.Frame;
        Seed = options.Seed;
        for (var i = 0; i < options.Names.Count; i++)
        {
            var host = new HeadlessHost(options.Tag + options.Names[i], FrameSeconds, Clock, options.DeviceSeeds[i], game: new GameIdentity(GameBoot.NAME));
            host.Device.Drawing.Enabled = options.Draws;
            var device = new MatchDevice(host, options.Players[i], options.DeviceSeeds[i]);
            host.Run(() => MultiplayerClient.Current.UseSessions(network.CreateSession));
            setup?.Invoke(device);
            _devices.Add(device);
        }
    }

    public VirtualClock Clock { get; }

    /// <summary>Game time of one pair step.</summary>
    public double FrameSeconds { get; }

    /// <summary>The seed of the network's draws.</summary>
    public int Seed { get; }

    public IRoomNetwork Network { get; }

    /// <summary>The hub the devices use, or none on sockets.</summary>
    public InMemoryHub? Hub => (Network as HubRoomNetwork)?.Hub;

    public MatchDevice A => _devices[0];

    public MatchDevice B => _devices[1];

    public IReadOnlyList<MatchDevice> Devices => _devices;

    /// <summary>The devices on the in-memory hub.</summary>
    public static DevicePair OnHub(PairOptions? options = null, HubOptions? hub = null, Action<MatchDevice>? setup = null)
    {
        var o = options ?? new PairOptions();
        var clock = new VirtualClock();
        return new DevicePair(new HubRoomNetwork(clock, o.Seed, hub), clock, o, setup);
    }

    /// <summary>The devices on a real room server over sockets, the virtual clock held to wall time.</summary>
    public static DevicePair OnServer(string host, int port, PairOptions? options = null, Action<MatchDevice>? setup = null) =>
        new(new SocketRoomNetwork(host, port), new VirtualClock(), options ?? new PairOptions(), setup);

    /// <summary>Lock-step frames of every device.</summary>
    public void Step(int frames = 1) => StepOnly(frames, [.. _devices]);

    /// <summary>Lock-step frames in which only the given devices run (all of them when none is given); the others stall.</summary>
    public void StepOnly(int frames, params MatchDevice[] running)
    {
        var devices = running.Length == 0 ? [.. _devices] : running;
        for (var i = 0; i < frames; i++)
        {
            AwaitReplies();
            Clock.Advance(FrameSeconds);
            Network.Pace(Clock.Now);
            Network.Pump();
            foreach (var device in devices)
            {
                device.Frame();
            }
        }
    }

    /// <summary>Steps for this much game time, only the given devices running (all of them when none is given).</summary>
    public void StepFor(double seconds, params MatchDevice[] running)
    {
        for (var t = 0.0; t < seconds; t += FrameSeconds)
        {
            StepOnly(1, running);
        }
    }

    /// <summary>
    /// Steps until the condition holds or the budget of game seconds is spent, only the given devices
    /// running (all of them when none is given); true when it holds.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double budgetSeconds, params MatchDevice[] running)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var t = 0.0; t < budgetSeconds; t += FrameSeconds)
        {
            if (condition())
            {
                return true;
            }

            StepOnly(1, running);
        }

        return condition();
    }

    /// <summary>Fails the run, naming the step that did not happen, the seed and the game time.</summary>
    public void Require(bool happened, string step)
    {
        if (!happened)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"step '{step}' did not happen (seed {Seed}, game time {Clock.Now:0.00} s)"));
        }
    }

    /// <summary>True when the condition holds on A and on B, the two players of the match (a third device is a bystander).</summary>
    public bool Both(Func<bool> onDevice) => A.Run(onDevice) && B.Run(onDevice);

    /// <summary>True when the condition holds on every device.</summary>
    public bool Every(Func<bool> onDevice) => _devices.TrueForAll(d => d.Run(onDevice));

    /// <summary>Steps until every queued pointer action of every device has been played.</summary>
    public void Settle() => StepUntil(() => _devices.TrueForAll(d => d.Pointer.IsIdle), 5);

    /// <summary>
    /// Without any screen: A connects and makes a room through the multiplayer service, B connects and
    /// joins it; done when both are in it.
    /// </summary>
    public void ConnectAndMeet(string version = "_PRODUCT_PENALTY_1.0.0", double budgetSeconds = 5)
    {
        foreach (var device in _devices.Take(2))
        {
            device.Run(() =>
            {
                MultiplayerService.SetLocalNickName(device.PlayerName);
                MultiplayerService.SetUserId(device.PlayerName + "-id");
                MultiplayerService.Connect(version);
            });
        }

        Require(StepUntil(() => Both(() => MultiplayerService.IsConnected), budgetSeconds), "both connect");
        Require(A.Run(() => MultiplayerService.MakeRoom("r1", new RoomSettings { MaxPlayers = 2, PlayerTtl = 5000 })), "A asks for a room");
        Require(StepUntil(() => A.Run(MultiplayerService.IsInRoom), budgetSeconds), "A is in its room");
        Require(B.Run(MultiplayerService.JoinAnyRoom), "B asks for any room");
        Require(StepUntil(() => B.Run(MultiplayerService.IsInRoom) && A.Run(() => MultiplayerService.GetPlayerList().Length == 2), budgetSeconds), "B joins A's room");
    }

    /// <summary>Loses the device's link without telling the room, which notices at its time-out.</summary>
    public void CutLink(MatchDevice device) => Network.CutLink(SessionOf(device));

    /// <summary>While not available, the device's connects fail (in-memory hub only).</summary>
    public void SetNetworkAvailable(MatchDevice device, bool available) => Network.SetNetworkAvailable(SessionOf(device), available);

    /// <summary>The device's link from now on (in-memory hub only).</summary>
    public void SetLink(MatchDevice device, HubLinkOptions link) => Network.SetLink(SessionOf(device), link);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (_disposed || !disposing)
        {
            return;
        }

        _disposed = true;
        foreach (var device in _devices)
        {
            device.Run(() => MultiplayerService.Disconnect());
        }

        Network.Dispose();
    }

    private static IRoomSession SessionOf(MatchDevice device) =>
        device.Session ?? throw new InvalidOperationException($"{device.Name} has no room session yet");

    /// <summary>Lets every request any device has sent reach the device's queue before the next frame.</summary>
    private void AwaitReplies()
    {
        foreach (var device in _devices)
        {
            if (!device.Device.Http.WaitForReplies(ReplyLimit))
            {
                throw new InvalidOperationException($"{device.Name}: the platform server gave no reply within {ReplyLimit.TotalSeconds} s");
            }
        }
    }
}
