using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// Base of every game's match manager: the gate flags of a match (ready, started, finished), the start
/// at "#rt" + <see cref="StartTimeStampOffset"/> on the room clock, lock-step ticks of
/// <see cref="m_lockedTimeStep"/> that drive the registered entities, and the end with the result popup.
/// Derived managers override <see cref="FixedStep(float)"/>, call the base first and do their own
/// per-tick work only when it returned true.
/// </summary>
public abstract partial class MGGameSyncManagerBase : Behaviour
{
    public const int StartTimeStampOffset = 5000;
    public const float m_jitterTimeFactor = 0.001f;
    public const float TimeToConfirm = 5.0f;

    private static readonly DeviceSlot<MGGameSyncManagerBase?> s_i = new();

    /// <summary>The networked entities ticked on every lock-step tick, in the order they registered.</summary>
    public readonly List<MGNetworkEntity> m_entities = [];
    /// <summary>Length of one lock-step tick, in seconds.</summary>
    public float m_lockedTimeStep = 0.02f;
    /// <summary>Seconds of host steps gathered towards the next tick; cleared on each tick and at the start.</summary>
    public float m_tsDeltaTime;
    /// <summary>The ready handshake has completed: the match (or round) starts once the room clock reaches the start offset.</summary>
    public bool m_gameReady;
    /// <summary>The match (or the current round) is running on this device; the per-round reset clears it.</summary>
    public bool m_gameStarted;
    /// <summary>Seconds of play since the round started, advanced by one tick at a time.</summary>
    public float m_localGameTimer;
    /// <summary>The round or the match has ended here and ticks stop; the per-round reset clears it.</summary>
    public bool m_gameFinished;
    /// <summary>Which players pressed Ready for the coming round; cleared when the round starts.</summary>
    public ReadyState readyState;
    /// <summary>The wait for an opponent in the master's own room; when it fires the not-found popup shows.</summary>
    public readonly CountTimeOut timeOut = new();
    /// <summary>Started with <see cref="TimeToConfirm"/> seconds when a match starts; nothing steps it, so it never fires.</summary>
    public readonly CountTimeOut timeToConfirm = new();
    /// <summary>The networked view on the manager's object that carries its remote calls; none until found.</summary>
    public NetView? netView;
    /// <summary>A match was started at least once on this screen; never cleared.</summary>
    public bool m_isStarted;

    /// <summary>The screen's room clock, resolved at the first run; a test rig's locator may have none.</summary>
    private MGNetworkRoomTimer? _roomTimer;

    protected MGNetworkRoomTimer? RoomTimer => _roomTimer;

    /// <summary>The live match manager of this device, or none.</summary>
    public static MGGameSyncManagerBase? _i
    {
        get => s_i.Value.Exists() ? s_i.Value : null;
        private set => s_i.Value = value;
    }

    /// <summary>The tick length of the live manager; 0 without one. Every game-side timer steps by it.</summary>
    public static float DeltaTime => _i?.m_lockedTimeStep ?? 0;

    /// <summary>A match was started at least once on this screen; never cleared.</summary>
    public bool IsStarted => m_isStarted;

    public bool IsGameStarted => m_gameStarted;

    public bool IsGameFinished => m_gameFinished;

    public override void OnCreated()
    {
        _i = this;
        netView = Object.GetBehaviour<NetView>();

        // Reached through the locator when it fires: the UI controller may be created after us.
        timeOut.OnTimeOutHandle = static () => MGNetWorkClassCaller.I?.m_uiHandler?.ShowNotFoundOpponent();
    }

    /// <summary>Derived managers call the base first.</summary>
    public override void OnFirstRun()
    {
        netView ??= Object.GetBehaviour<NetView>();
        _roomTimer = MGNetWorkClassCaller.I?.m_nwRoomTimer;
    }

    public override void OnDestroyed()
    {
        if (ReferenceEquals(s_i.Value, this))
        {
            _i = null;
        }
    }

    public void AddEntity(MGNetworkEntity entity)
    {
        if (!m_entities.Contains(entity))
        {
            m_entities.Add(entity);
        }
    }

    public void RemoveEntity(MGNetworkEntity entity) => m_entities.Remove(entity);

    /// <summary>What the HUD's action button says for this device's player now, or none to leave it.</summary>
    public virtual string? ActionText => null;

    /// <summary>The player's input counts now (a pick, a tap): each game says when.</summary>
    public abstract bool CanClick();

    /// <summary>The ready handshake has completed on this device.</summary>
    public virtual void ReadyToPlay()
    {
        Log.Info(nameof(MGGameSyncManagerBase), "ReadyToPlay");
        m_gameReady = true;
    }

    /// <summary>The engine's step hook; the match works on the overload that knows the step's length.</summary>
    public sealed override void FixedStep() => FixedStep(Time.DeltaTime);
}
