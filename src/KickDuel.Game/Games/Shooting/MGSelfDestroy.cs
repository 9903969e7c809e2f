using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Games.Shooting;

/// <summary>
/// Removes its object once its timer runs out; a spawned object is removed by the master on both
/// devices, and the other device waits for that removal.
/// </summary>
public class MGSelfDestroy : Behaviour
{
    /// <summary>Seconds left before the object is removed.</summary>
    public float m_timer = 0.2f;
    /// <summary>The object's networked view, when it has one: a spawned object is removed through the room.</summary>
    public NetView? m_netView;

    public override void OnCreated() => m_netView = Object.GetBehaviour<NetView>();

    public override void OnFrame()
    {
        m_timer -= Time.DeltaTime;
        if (ShouldDestroy())
        {
            DestroyMe();
        }
    }

    public virtual bool ShouldDestroy() => m_timer <= 0;

    public virtual void DestroyMe()
    {
        if (m_netView is not { IsAlive: true } view || view.SpawnId == 0)
        {
            Object.Destroy();
            return;
        }

        if (MultiplayerService.IsMasterClient())
        {
            MultiplayerService.DespawnNetworked(Object);
        }
    }
}
