/*
 * Drives two match screens, one per device of a HubPair, from opening through meeting in a room to
 * the start of a round. The constructor opens each screen inside its own device's Run, so each
 * belongs to that device. StepUntil is the only way time moves here, and it advances both devices
 * together. MeetInRoom comes before BothReadyAndStart, which relies on the networked players being
 * present.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Tests.Framework.Multiplayer;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Tests.Framework.Match;

/// <summary>Two devices on the hub, each with a test match screen; A makes the room, B joins it.</summary>
internal sealed class TestScreenPair
{
    public TestScreenPair(bool withUi = false, Net.Rooms.RoomCoreOptions? options = null, string nickB = "bob")
    {
        Pair = new HubPair(options: options);
        ScreenA = A.Run(() => TestScreen.Open("alice", withUi));
        ScreenB = B.Run(() => TestScreen.Open(nickB, withUi));
    }

    public HubPair Pair { get; }

    public HeadlessHost A => Pair.A;

    public HeadlessHost B => Pair.B;

    public TestScreen ScreenA { get; private set; }

    public TestScreen ScreenB { get; private set; }

    public bool StepUntil(Func<bool> condition, double budgetSeconds = 10) => Pair.StepUntil(condition, budgetSeconds);

    /// <summary>Both connect when their screens first run; A asks for its own room, B for any room.</summary>
    public void MeetInRoom()
    {
        Assert.True(StepUntil(() => A.Run(() => MultiplayerService.IsConnected) && B.Run(() => MultiplayerService.IsConnected)));
        A.Run(() => Assert.True(ScreenA.Net.CreateRoom()));
        // B asks for any room, so A's room has to exist and be waiting before B's request goes
        // out.
        Assert.True(StepUntil(() => ScreenA.Net.CState == CONNECT_STATE.WAITING_OPP));
        B.Run(ScreenB.Net.JoinRandomRoom);
        Assert.True(StepUntil(() => ScreenA.Net.CState == CONNECT_STATE.DONE && ScreenB.Net.CState == CONNECT_STATE.DONE));
        // Being connected in a room is not enough: each world must also hold both player objects,
        // its own and the other side's.
        Assert.True(StepUntil(() => Players(A) == 2 && Players(B) == 2));
    }

    /// <summary>Both press Ready; true once both devices started the round.</summary>
    public bool BothReadyAndStart()
    {
        A.Run(ScreenA.Net.Ready);
        B.Run(ScreenB.Net.Ready);
        return StepUntil(() => ScreenA.Sync.IsGameStarted && ScreenB.Sync.IsGameStarted, 15);
    }

    /// <summary>
    /// Needs an open hub session on the device: with no session the assignment throws, so call it
    /// after connecting.
    /// </summary>
    public void SetLink(HeadlessHost host, HubLinkOptions link) =>
        host.Run(() => ((HubSession)MultiplayerClient.Current.Session!).LinkOptions = link);

    /// <summary>
    /// Stores the device's current screen, because ScreenA and ScreenB otherwise keep pointing at
    /// the one opened earlier. A host other than A counts as B.
    /// </summary>
    public void Reload(HeadlessHost host)
    {
        var screen = host.Run(TestScreen.Current);
        if (host == A)
        {
            ScreenA = screen;
        }
        else
        {
            ScreenB = screen;
        }
    }

    public static int Players(HeadlessHost host) => host.Run(() =>
    {
        var players = new List<KickDuel.Game.Games.Penalty.FootballPlayer>();
        host.Device.World.FindAll(players);
        return players.Count;
    });
}
