using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Net.Session;

namespace KickDuel.Game.Testing;

/// <summary>
/// One player's headless device of a <see cref="DevicePair"/>. Everything a test does to it goes through
/// the real input path (a scripted pointer); reads go through the locator, and read nothing on a device
/// without the match screen. The pair records what it sent (<see cref="Calls"/>) and, once a match runs
/// on it, each finished round (<see cref="Recorder"/>).
/// </summary>
public sealed class MatchDevice
{
    internal MatchDevice(HeadlessHost host, string playerName, int seed)
    {
        Host = host;
        PlayerName = playerName;
        Seed = seed;
        Recorder = new MatchRecorder(host.Device);
        Calls = host.Run(CallRecord.Attach);
    }

    public HeadlessHost Host { get; }

    public DeviceContext Device => Host.Device;

    /// <summary>The scripted input of a device that no bot plays.</summary>
    public ScriptedInput Input => Host.Input;

    public string Name => Host.Device.Name;

    public string PlayerName { get; }

    /// <summary>The seed of the device's random source.</summary>
    public int Seed { get; }

    /// <summary>The platform account this device signs up with.</summary>
    public string UserName { get; internal set; } = string.Empty;

    public string Password { get; internal set; } = string.Empty;

    /// <summary>The bot that plays this device through its pointer, if one does.</summary>
    public MatchBot? Bot { get; internal set; }

    public PointerScript Pointer { get; } = new();

    public MatchRecorder Recorder { get; }

    /// <summary>Every call this device sent and every call the room delivered to it.</summary>
    public CallRecord Calls { get; }

    /// <summary>The device's room session, once it connected.</summary>
    public IRoomSession? Session => Run(() => MultiplayerClient.Current.Session);

    public void Run(Action action) => Host.Run(action);

    public T Run<T>(Func<T> action) => Host.Run(action);

    public MGUIHandler? Ui => Run(() => MGUIHandler.Current);

    public PenaltyGameSyncManager? Match => Run(() => PenaltyGameSyncManager.Current);

    public MGNetworkManagerBase? Network => Run(() => MGNetWorkClassCaller.I?.m_nwManager);

    public bool IsMaster => Run(MultiplayerService.IsMasterClient);

    public bool IsInRoom => Run(MultiplayerService.IsInRoom);

    /// <summary>True while the widget can take a press: alive, shown, interactable.</summary>
    public bool CanPress(Widget? widget) => widget is not null && Run(() => MatchAim.CanPress(widget));

    /// <summary>
    /// True when a press at the widget's centre reaches it: the top-most widget hit there is the widget
    /// or a part of it, not something drawn over it.
    /// </summary>
    public bool IsTopMost(Widget? widget) => widget is not null && Run(() =>
    {
        for (var o = DeviceContext.Current.Pointer.WidgetAt(widget.ScreenCenter); o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, widget.Object))
            {
                return true;
            }
        }

        return false;
    });

    /// <summary>Queues a press on the widget's centre; false when it cannot take one now or something covers it there.</summary>
    public bool Press(Widget? widget)
    {
        if (widget is null || !CanPress(widget) || !IsTopMost(widget))
        {
            return false;
        }

        Pointer.Press(Run(() => widget.ScreenCenter));
        return true;
    }

    /// <summary>
    /// Queues a drag of the active view's aiming control onto the spot with that pos index, as a
    /// finger would: down on the control, moved by the distance to the spot, released.
    /// </summary>
    public bool AimAt(int posIndex)
    {
        var path = Run(() => MatchAim.Path(posIndex));
        if (path is not { } p)
        {
            return false;
        }

        Pointer.Drag(p.From, p.To);
        return true;
    }

    public override string ToString() => Name;

    /// <summary>One frame: the queued pointer state (unless a bot holds the pointer), the frame, then the round record.</summary>
    internal void Frame()
    {
        if (Host.Device.Input is ScriptedInput input)
        {
            Pointer.Apply(input);
        }

        Host.RunFrames(1);
        Recorder.Observe();
    }

    /// <summary>The pos index of the spot the active view's goal highlights, or -1.</summary>
    public int HighlightedSpot => Run(() =>
    {
        var view = MatchAim.ActiveView();
        return view?.m_goal.m_currTargetIndicator is { } spot ? spot.m_posIndex : -1;
    });
}
