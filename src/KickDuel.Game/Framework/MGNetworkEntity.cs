using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// Base of every game object that exists on both devices and takes part in the match clock: it
/// registers with the match manager when it first runs, and each tick goes to
/// <see cref="UpdateLocalEnity"/> on the owner's copy or <see cref="UpdateOtherEntity"/> on the other.
/// Overrides of <see cref="OnFirstRun"/> and <see cref="OnDestroyed"/> call the base.
/// </summary>
public class MGNetworkEntity : Behaviour, IStateStreamHandler
{
    public const string MASTER_CLIENT = "M";
    public const string CLIENT = "C";
    public const string BOTH = "MC";

    private NetView? m_netView;
    private MGGameSyncManagerBase? _match;

    public bool IsMasterClient => MultiplayerService.IsMasterClient();

    /// <summary>The object's networked handle; a spawned object gets it after its behaviours.</summary>
    protected NetView? View => m_netView.Exists() ? m_netView : m_netView = Object.GetBehaviour<NetView>();

    public static string GetNetworkTypeStringS() => MultiplayerService.IsMasterClient() ? MASTER_CLIENT : CLIENT;

    public string GetNetworkTypeString() => GetNetworkTypeStringS();

    /// <summary>Registers with the match manager, which is then the one it leaves when destroyed; outside a match screen there is none.</summary>
    public void Register(MGGameSyncManagerBase? gm)
    {
        _match = gm;
        gm?.AddEntity(this);
    }

    public void OnSerializeState(StateStream stream, CallInfo info) => OnGameSerializeView(stream, info);

    public override void OnFirstRun() => Register(MGNetWorkClassCaller.I?.GameSync);

    /// <summary>One lock-step tick, from the match manager.</summary>
    public virtual void OnUpdate(float deltaTime)
    {
        if (View is not { } view)
        {
            return;
        }

        if (view.IsOwnedLocally)
        {
            UpdateLocalEnity();
        }
        else
        {
            UpdateOtherEntity();
        }
    }

    public virtual void UpdateOtherEntity()
    {
    }

    public virtual void UpdateLocalEnity()
    {
    }

    /// <summary>The state stream: write in a fixed order while sending, read back in that order otherwise.</summary>
    public virtual void OnGameSerializeView(StateStream stream, CallInfo info)
    {
    }

    public override void OnDestroyed() => _match?.RemoveEntity(this);
}
