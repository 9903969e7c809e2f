using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// A level object both players can hit. The device that hits it asks the other one, whose answer
/// ("DieByRPC", to both) names who hit first; every answer removes the object on both devices.
/// </summary>
public class MGNetworkLevelObj : MGNetworkEntity
{
    public const string BOTH_HIT = "BOTH";
    public const float HIT_RADIUS = 0.9f;

    /// <summary>This object was hit here or reported hit by the other device; it takes no further hits.</summary>
    public bool m_death;
    /// <summary>Room-clock time of this device's hit, in ms; int.MaxValue while it has not hit it.</summary>
    public int m_deathServerTimeStamp = int.MaxValue;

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
            Death();
        }
    }

    /// <summary>Level objects take no part in the local/other split.</summary>
    public override void OnUpdate(float deltaTime)
    {
    }

    public void Death()
    {
        if (m_death)
        {
            return;
        }

        m_death = true;
        m_deathServerTimeStamp = MGNetWorkClassCaller.I?.m_nwRoomTimer is { } timer
            ? timer.RoomTimestamp
            : MultiplayerService.GetServerTime();
        View?.CallRemote(FrameworkCalls.LevelObjectAsk, CallTarget.Others, GetNetworkTypeString(), m_deathServerTimeStamp);
    }

    [RemoteCall]
    public void AskOpponentRPC(string s, int severTimeStamp)
    {
        var mine = GetNetworkTypeString();
        if (s == mine)
        {
            return;
        }

        var answer = s;
        if (m_death)
        {
            if (m_deathServerTimeStamp == severTimeStamp)
            {
                answer = BOTH_HIT;
            }
            else if (m_deathServerTimeStamp < severTimeStamp)
            {
                answer = mine;
            }
        }

        View?.CallRemote(FrameworkCalls.LevelObjectDieBy, CallTarget.All, answer);
        m_death = true;
    }

    [RemoteCall]
    public void DieByRPC(string s)
    {
        Log.Info(nameof(MGNetworkLevelObj), "DieByRPC " + s);
        if (View is not { } view || view.SpawnId == 0)
        {
            Object.Destroy();
            return;
        }

        if (view.IsOwnedLocally)
        {
            Log.Info(nameof(MGNetworkLevelObj), Name + " Deleted");
            MultiplayerService.DespawnNetworked(Object);
        }
    }
}
