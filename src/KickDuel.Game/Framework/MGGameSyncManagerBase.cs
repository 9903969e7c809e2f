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

    public readonly List<MGNetworkEntity> m_entities = [];
    public float m_lockedTimeStep = 0.02f;
    public float m_tsDeltaTime;
    public bool m_gameReady;
    public bool m_gameStarted;
    public float m_localGameTimer;
    public bool m_gameFinished;
    public ReadyState readyState;
    public readonly CountTimeOut timeOut = new();
    public readonly CountTimeOut timeToConfirm = new();
    public NetView? netView;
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

    /// <summary>The ready handshake has completed on this device.</summary>
    /// <summary>What the HUD's action button says for this device's player now, or none to leave it.</summary>
    public virtual string? ActionText => null;

    /// <summary>The player's input counts now (a pick, a tap): each game says when.</summary>
    public abstract bool CanClick();

    public virtual void ReadyToPlay()
    {
        Log.Info(nameof(MGGameSyncManagerBase), "ReadyToPlay");
        m_gameReady = true;
    }

    /// <summary>The engine's step hook; the match works on the overload that knows the step's length.</summary>
    public sealed override void FixedStep() => FixedStep(Time.DeltaTime);
}
