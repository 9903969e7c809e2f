using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session;

namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>
/// One device's side of the multiplayer service: it owns the room session, hands its events to the
/// device's receivers and networked objects on the main thread (in the dispatcher's drain), and sends
/// the owned objects' state streams at the session's send rate.
/// </summary>
public sealed partial class MultiplayerClient
{
    private static readonly DeviceSlot<MultiplayerClient?> s_current = new();

    private readonly DeviceContext _device;
    private readonly Dictionary<string, Func<SceneObject>> _templates = new(StringComparer.Ordinal);
    private readonly List<NetEventReceiver> _receivers = [];
    private readonly StateStream _stream = new();
    private Func<IRoomSession>? _sessionFactory;
    private IRoomSession? _session;
    private double _stateTimer;

    private MultiplayerClient(DeviceContext device)
    {
        _device = device;
        device.Dispatcher.AddPoller(Pump);
    }

    /// <summary>The current device's client, made on first use.</summary>
    public static MultiplayerClient Current => s_current.Value ??= new MultiplayerClient(DeviceContext.Current);

    public static MultiplayerClient? CurrentOrNull => DeviceContext.CurrentOrNull is null ? null : s_current.Value;

    public string NickName { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    /// <summary>Presented at connect when the server checks logins.</summary>
    public string? AuthToken { get; set; }

    public IRoomSession? Session => _session;

    /// <summary>
    /// Each call this device sends: to the room once the session took it, or outside a room, as its own
    /// release. The two-device harness records what each device sent with it.
    /// </summary>
    public event Action<Net.Session.Events.CallEvent>? CallSent;

    /// <summary>Each call or sealed "no call" the room delivers to this device, before it runs.</summary>
    public event Action<Net.Session.Events.SessionEvent>? CallDelivered;

    internal ViewRegistry Views { get; } = new();

    /// <summary>Set when an object is being spawned, so its view knows its id while its behaviours are created.</summary>
    internal Net.Session.Events.SpawnInfo? PendingSpawn { get; private set; }

    /// <summary>Where the sessions go, as a player may be shown it ("host:port"); empty while unknown.</summary>
    public string ServiceAddress { get; private set; } = string.Empty;

    /// <summary>How sessions are made: a socket client for the room server, or a hub session in tests; the address names it to the player.</summary>
    public void UseSessions(Func<IRoomSession> factory, string address = "")
    {
        _sessionFactory = factory;
        ServiceAddress = address;
    }

    /// <summary>
    /// Runs the device on sessions of another service (a practice match's in-process room) until the
    /// returned swap is disposed, which ends that session and gives back the session and the service
    /// the device had, as they were.
    /// </summary>
    public SessionSwap SwapSessions(Func<IRoomSession> factory, string address)
    {
        var swap = new SessionSwap(this, _sessionFactory, _session, ServiceAddress);
        _session = null;
        UseSessions(factory, address);
        return swap;
    }

    internal void Restore(Func<IRoomSession>? factory, IRoomSession? session, string address)
    {
        _session?.Dispose();
        _session = session;
        _sessionFactory = factory;
        ServiceAddress = address;
    }

    /// <summary>A template that builds a networked object; its first behaviour should be its <see cref="NetView"/>.</summary>
    public void RegisterTemplate(string name, Func<SceneObject> build) => _templates[name] = build;

    internal bool IsOwnedLocally(NetView view)
    {
        if (_session is not { IsInRoom: true } session)
        {
            return true;
        }

        return view.SpawnId != 0 ? view.OwnerId == session.LocalPlayer?.Id : session.IsMasterClient;
    }

    internal bool HasSessions => _session is not null || _sessionFactory is not null;

    /// <summary>A connect that cannot start is reported like any failed connect, between frames.</summary>
    internal void ReportConnectFailed(string cause) =>
        _device.Dispatcher.Post(() => Broadcast(r => r.OnConnectFailed(ConnectFailCause.None, cause)));

    internal IRoomSession EnsureSession()
    {
        if (_session is not null)
        {
            return _session;
        }

        if (_sessionFactory is null)
        {
            throw new InvalidOperationException("No room service is configured for this device.");
        }

        _session = _sessionFactory();
        return _session;
    }

    internal static NetPlayer ToPlayer(RoomMember m) => new(m.Id, m.NickName, m.UserId);
}
