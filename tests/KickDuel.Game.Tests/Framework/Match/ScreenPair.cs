using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Testing;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Tests.Framework.Match;

/// <summary>The harness with a test match screen on each device (A "alice", B "bob"), on the in-memory hub.</summary>
internal sealed class ScreenPair : DevicePair
{
    public ScreenPair(bool withUi = false, RoomCoreOptions? options = null, string nickB = "bob")
        : this(new VirtualClock(), withUi, options, nickB)
    {
    }

    private ScreenPair(VirtualClock clock, bool withUi, RoomCoreOptions? options, string nickB)
        : base(new HubRoomNetwork(clock, new PairOptions().Seed, new HubOptions { Core = options }), clock, new PairOptions(), setup: null)
    {
        ScreenA = A.Run(() => TestScreen.Open(A.PlayerName, withUi));
        ScreenB = B.Run(() => TestScreen.Open(nickB, withUi));
    }

    public TestScreen ScreenA { get; }

    public TestScreen ScreenB { get; }

    /// <summary>Both connect when their screens first run; A asks for its own room, B for any room.</summary>
    public void MeetInRoom()
    {
        Assert.True(StepUntil(() => Both(() => MultiplayerService.IsConnected), 10));
        A.Run(() => Assert.True(ScreenA.Net.CreateRoom()));
        Assert.True(StepUntil(() => ScreenA.Net.CState == CONNECT_STATE.WAITING_OPP, 10));
        B.Run(ScreenB.Net.JoinRandomRoom);
        Assert.True(StepUntil(() => ScreenA.Net.CState == CONNECT_STATE.DONE && ScreenB.Net.CState == CONNECT_STATE.DONE, 10));
        Assert.True(StepUntil(() => Players(A) == 2 && Players(B) == 2, 10));
    }

    /// <summary>Both press Ready; true once both devices started the round.</summary>
    public bool BothReadyAndStart()
    {
        A.Run(ScreenA.Net.Ready);
        B.Run(ScreenB.Net.Ready);
        return StepUntil(() => ScreenA.Sync.IsGameStarted && ScreenB.Sync.IsGameStarted, 15);
    }

    public static int Players(MatchDevice device) => device.Run(() =>
    {
        var players = new List<FootballPlayer>();
        device.Device.World.FindAll(players);
        return players.Count;
    });
}
