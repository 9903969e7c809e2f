/*
 * Runs two devices and the hub between them in one thread of virtual time, so a test decides
 * exactly when messages move. Step is the basic beat, StepUntil repeats it under a time budget,
 * and StepWithout leaves one device out. MeetInRoom uses them to connect both devices and put them
 * in one room. The clock is shared by the hub and both devices, so nothing here waits for real
 * time.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Tests.Framework.Multiplayer;

/// <summary>Two headless devices on one virtual clock, joined through the in-memory hub.</summary>
internal sealed class HubPair
{
    public HubPair(HubLinkOptions? link = null, int seed = 7, Net.Rooms.RoomCoreOptions? options = null)
    {
        // The clock comes first because the hub's time source and both devices are built on it.
        Clock = new VirtualClock();
        Hub = new InMemoryHub(new DeviceClockTimeSource(Clock), seed, options);
        A = Device("A", link);
        B = Device("B", link);
    }

    public VirtualClock Clock { get; }

    public InMemoryHub Hub { get; }

    public HeadlessHost A { get; }

    public HeadlessHost B { get; }

    /// <summary>One lock-step frame: the clock, the hub, then each device.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(HeadlessHost.DefaultFrame);
            Hub.Pump();
            A.RunFrames(1);
            B.RunFrames(1);
        }
    }

    /// <summary>Lock-step frames in which one device is not serviced (a stalled window).</summary>
    public void StepWithout(HeadlessHost stalled, double seconds)
    {
        // The stalled device gets no frames while the clock and the hub go on, so time-outs on the
        // hub can expire for it. A host other than A counts as B here.
        for (var t = 0.0; t < seconds; t += HeadlessHost.DefaultFrame)
        {
            Clock.Advance(HeadlessHost.DefaultFrame);
            Hub.Pump();
            (stalled == A ? B : A).RunFrames(1);
        }
    }

    public bool StepUntil(Func<bool> condition, double budgetSeconds = 5)
    {
        // The condition is checked before each step and once more after the last, so one that
        // already holds costs no frame, and a zero budget still gives it one check.
        for (var t = 0.0; t < budgetSeconds; t += HeadlessHost.DefaultFrame)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>A makes a room, B joins it.</summary>
    public void MeetInRoom(string version = "_PRODUCT_PENALTY_1.0.0")
    {
        A.Run(() => Connect(version, "alice"));
        B.Run(() => Connect(version, "bob"));
        Assert.True(StepUntil(() => A.Run(() => MultiplayerService.IsConnected) && B.Run(() => MultiplayerService.IsConnected)));
        A.Run(() => Assert.True(MultiplayerService.MakeRoom("r1", new RoomSettings { MaxPlayers = 2, PlayerTtl = 5000 })));
        // Only once A is in its room can B's request for any room find it.
        Assert.True(StepUntil(() => A.Run(MultiplayerService.IsInRoom)));
        B.Run(() => Assert.True(MultiplayerService.JoinAnyRoom()));
        // B's own entry does not prove that A has heard of it, so A's player list must reach two
        // as well.
        Assert.True(StepUntil(() => B.Run(MultiplayerService.IsInRoom) && A.Run(() => MultiplayerService.GetPlayerList().Length == 2)));
    }

    /// <summary>
    /// Nickname and user id are set before connecting, so that the connection is made under them.
    /// </summary>
    private static void Connect(string version, string nick)
    {
        MultiplayerService.SetLocalNickName(nick);
        MultiplayerService.SetUserId(nick + "-id");
        MultiplayerService.Connect(version);
    }

    private HeadlessHost Device(string name, HubLinkOptions? link)
    {
        var host = new HeadlessHost(name, clock: Clock);
        // The factory runs on the device when a session is needed and gives it one on the shared
        // hub with this device's link options.
        host.Run(() => MultiplayerClient.Current.UseSessions(() => Hub.CreateSession(link)));
        return host;
    }
}
