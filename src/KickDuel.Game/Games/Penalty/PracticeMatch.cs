using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The player's side of a practice: an in-process room on this device's clock instead of the room
/// service, this player's own room in it, and the computer's device, which joins it and is stepped
/// here once a frame. Leaving the screen ends the computer and gives the device its room service back.
/// </summary>
public sealed class PracticeMatch : Behaviour
{
    /// <summary>Where the player's room is, as a notice would name it.</summary>
    public const string ADDRESS = "practice";

    private InMemoryHub _hub = null!;
    private SessionSwap _swap = null!;
    private PracticeOpponent? _computer;
    private bool _roomAsked;

    /// <summary>The seed of the in-process room and of the computer's device (drawn from this device's random source).</summary>
    public int Seed { get; private set; }

    /// <summary>The computer's device, once the player's room exists.</summary>
    public PracticeOpponent? Computer => _computer;

    public override void OnCreated()
    {
        // Before any first run: the connection manager connects there, and must reach this room.
        Seed = Device.Random.Range(1, int.MaxValue);
        _hub = new InMemoryHub(new DeviceClockTimeSource(Device.Clock), Seed);
        _swap = MultiplayerClient.Current.SwapSessions(() => _hub.CreateSession(), ADDRESS);
    }

    public override void OnFrame()
    {
        _hub.Pump();
        if (!_roomAsked && MultiplayerService.IsConnected && !MultiplayerService.IsInRoom() && MGNetWorkClassCaller.I?.m_nwManager is { IsAlive: true } nw)
        {
            _roomAsked = nw.CreateRoom();
        }

        if (_computer is null && MultiplayerService.IsInRoom())
        {
            Log.Info(nameof(PracticeMatch), "the practice room is open: the computer joins");
            _computer = new PracticeOpponent(Device, Seed + 1, () => _hub.CreateSession());
        }

        _computer?.Frame();
    }

    public override void OnDestroyed()
    {
        _computer?.Dispose();
        _computer = null;
        _swap.Dispose();
    }
}
