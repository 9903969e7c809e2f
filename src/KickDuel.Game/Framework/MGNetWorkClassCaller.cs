using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Framework;

/// <summary>
/// The match screen's locator: the screen's managers, wired by the layout. It owns none of them.
/// <see cref="I"/> exists exactly while the match screen is loaded.
/// </summary>
public sealed class MGNetWorkClassCaller : Behaviour
{
    private static readonly DeviceSlot<MGNetWorkClassCaller?> s_i = new();

    /// <summary>The screen's connection manager: matchmaking, the ready handshake and the link watch.</summary>
    public MGNetworkManagerBase? m_nwManager;
    /// <summary>The screen's match manager, whichever game it plays; each game reads its own type from it.</summary>
    public MGGameSyncManagerBase? m_gsyncManager;
    /// <summary>The screen's room clock: the common start instants and the match id of the room.</summary>
    public MGNetworkRoomTimer? m_nwRoomTimer;
    /// <summary>The screen's UI controller as the framework sees it.</summary>
    public IMatchUi? m_uiHandler;
    /// <summary>The screen's background object; the shell reads its own type from it.</summary>
    public Behaviour? m_background;

    /// <summary>The live locator of this device, or none.</summary>
    public static MGNetWorkClassCaller? I
    {
        get => s_i.Value.Exists() ? s_i.Value : null;
        private set => s_i.Value = value;
    }

    /// <summary>The screen's live match manager, or none.</summary>
    public MGGameSyncManagerBase? GameSync => m_gsyncManager.Exists() ? m_gsyncManager : null;

    public override void OnCreated() => I = this;

    public override void OnDestroyed()
    {
        // A newer locator may already be registered; only our own entry is cleared.
        if (ReferenceEquals(s_i.Value, this))
        {
            I = null;
        }
    }
}
