using System.Globalization;
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Games.Shooting;

/// <summary>
/// A networked zombie: a tap within <see cref="HIT_RADIUS"/> of it kills it, and "DieByRPC" removes it
/// on both devices. The owner streams whether it is dead and where it stands.
/// </summary>
public sealed class MGTestLevelOnline : MGNetworkEntity
{
    public const float HIT_RADIUS = 0.9f;
    public const string BY_MASTER = "Master";
    public const string BY_CLIENT = "Client";

    /// <summary>The zombie was hit here or reported dead; a killed zombie is never brought back.</summary>
    public bool m_death;
    /// <summary>Who hit the zombie ("Master" or "Client"); empty while nobody has.</summary>
    public string m_deathBy = string.Empty;

    // The removal runs once, however many announcements arrive.
    private bool m_removed;

    public static string SenderName() => MultiplayerService.IsMasterClient() ? BY_MASTER : BY_CLIENT;

    public override void OnFrame()
    {
        var pointer = Device.Pointer;
        if (m_death || !pointer.WorldPressedThisFrame || Camera2D.Main is not { } camera)
        {
            return;
        }

        var world = camera.ScreenToWorld(pointer.ScreenPosition);
        var here = Object.Position;
        if (Vector2.Distance(new Vector2(world.X, world.Y), new Vector2(here.X, here.Y)) <= HIT_RADIUS)
        {
            m_death = true;

            // Buffered, so a shooter who enters the yard later sees this zombie gone as well.
            View?.CallRemote(ShootingCalls.DieBy, CallTarget.AllBuffered, SenderName());
        }
    }

    public override void UpdateOtherEntity()
    {
    }

    public override void UpdateLocalEnity()
    {
    }

    [RemoteCall]
    public void DieByRPC(string s) => DieBy(s);

    public void DieBy(string s)
    {
        if (m_removed)
        {
            return;
        }

        m_removed = true;
        m_death = true;
        m_deathBy = s;
        Log.Info(nameof(MGTestLevelOnline), "[DieByRPC] Death from " + s);
        Remove();
    }

    public void Die(int serverTimestamp)
    {
        var from = IsMasterClient ? "Death from Maseter " : "Death from Client ";
        Log.Info(nameof(MGTestLevelOnline), from + serverTimestamp.ToString(CultureInfo.InvariantCulture));
        if (m_removed)
        {
            return;
        }

        m_removed = true;
        m_death = true;
        if (View is not { SpawnId: not 0 })
        {
            Log.Info(nameof(MGTestLevelOnline), "Destroy obj from scene");
        }

        Remove();
    }

    public override void OnGameSerializeView(StateStream stream, CallInfo info)
    {
        if (stream.IsSending)
        {
            stream.Write(m_death);
            stream.Write(Object.Position);
            return;
        }

        // A stale update must not bring a killed zombie back.
        m_death |= stream.ReadBool();
        var position = stream.ReadVector();
        if (!stream.Malformed)
        {
            Object.Position = position;
        }

        // Every update of every zombie: kept below the info level.
        Log.Debug(nameof(MGTestLevelOnline), m_death ? "Destoryed" : "No Destory Yet");
    }

    public override void OnDestroyed()
    {
        Log.Info(nameof(MGTestLevelOnline), Name + " destroyed, hit by " + (m_deathBy.Length > 0 ? m_deathBy : "nobody"));
        base.OnDestroyed();
    }

    /// <summary>A zombie built into the screen goes locally; a spawned one only by the master, which takes the other copy with it.</summary>
    private void Remove()
    {
        if (View is not { SpawnId: not 0 })
        {
            Object.Destroy();
            return;
        }

        if (IsMasterClient)
        {
            Log.Info(nameof(MGTestLevelOnline), Name + " despawned by the master");
            MultiplayerService.DespawnNetworked(Object);
        }
    }
}
