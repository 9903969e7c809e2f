/*
 * Takes what the room session received and turns it into work on this device, once a frame. Pump
 * services the session, polls it until no event is left and passes each one to Handle, then lets
 * the owned objects send their state. Handle routes calls and state to networked objects, builds
 * or destroys spawned ones, and broadcasts the rest to the device's receivers. The receiver list
 * and the pending spawn are fields shared across these steps, so their order matters.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;

namespace KickDuel.Game.Framework.Multiplayer;

public sealed partial class MultiplayerClient
{
    /// <summary>Runs in the dispatcher's drain, once a frame.</summary>
    private void Pump()
    {
        if (_session is null)
        {
            return;
        }

        _session.Service();
        while (_session.TryPoll(out var ev))
        {
            // Caught per event, so one that fails costs neither the events queued behind it nor
            // this frame's state sends.
            try
            {
                Handle(ev!);
            }
            catch (Exception e)
            {
                Log.Error(nameof(MultiplayerClient), $"{ev!.GetType().Name} failed: {e}");
            }
        }

        // Runs after the events, so a change of master or a spawn handled this frame already
        // counts in deciding which views are owned here.
        SendStatesIfDue();
    }

    private void Handle(SessionEvent ev)
    {
        switch (ev)
        {
            case CallEvent call:
                CallDelivered?.Invoke(call);
                RunCall(call);
                break;
            case SealedCallMissedEvent missed:
                CallDelivered?.Invoke(missed);
                RunSealedMissed(missed);
                break;
            case StateEvent state: ReadState(state); break;
            case SpawnedEvent spawned: Instantiate(spawned.Spawn); break;
            // An id with no view here, for example a spawn whose template was not registered, is
            // passed over.
            case DespawnedEvent despawned: Views.Find(despawned.SpawnId)?.Object.Destroy(); break;
            case ConnectedEvent: Broadcast(static r => r.OnServiceConnected()); break;
            case ConnectFailedEvent failed:
                // The default overload forwards only the text, so an empty one is replaced by the
                // name of the cause.
                Broadcast(r => r.OnConnectFailed(failed.Cause, failed.Text.Length > 0 ? failed.Text : failed.Cause.ToString()));
                break;
            case DisconnectedEvent lost:
                Broadcast(r => r.OnDisconnected(lost.Cause, lost.Text));
                // A refused rejoin reaches receivers twice: as a disconnect first, then as the
                // refusal.
                if (lost.Cause == ConnectFailCause.RejoinFailed)
                {
                    Broadcast(r => r.OnRejoinRefused(lost.Text));
                }

                break;
            case RoomJoinedEvent joined: Broadcast(r => r.OnRoomJoined(joined.IsRejoin)); break;
            case LeftRoomEvent:
                RemoveSpawnedCopies();
                Broadcast(static r => r.OnLeftRoom());
                break;
            case RandomJoinFailedEvent: Broadcast(static r => r.OnRandomJoinFailed()); break;
            case CreateRoomFailedEvent failed: Broadcast(r => r.OnCreateRoomFailed(failed.Code, failed.Text)); break;
            case CodeRoomFailedEvent failed: Broadcast(r => r.OnCodeRoomFailed(failed.Code, failed.Text)); break;
            case PlayerEnteredEvent entered: Broadcast(r => r.OnPlayerEntered(ToPlayer(entered.Player))); break;
            case PlayerLeftEvent left: Broadcast(r => r.OnPlayerLeft(ToPlayer(left.Player))); break;
            case MasterSwitchedEvent master: Broadcast(r => r.OnMasterSwitched(ToPlayer(master.NewMaster))); break;
            case RoomPropertiesChangedEvent props:
                var changed = props.Changed.ToDictionary(p => p.Key, p => p.Value.Value, StringComparer.Ordinal);
                Broadcast(r => r.OnRoomPropertiesChanged(changed));
                break;
        }
    }

    private void Broadcast(Action<NetEventReceiver> deliver)
    {
        // The list is reused, so a broadcast must not start inside another: clearing it would
        // break the loop still running over it. ReportConnectFailed posts to the dispatcher
        // instead of broadcasting directly.
        _receivers.Clear();
        _device.World.FindAll(_receivers);
        foreach (var receiver in _receivers)
        {
            // A receiver called earlier in this loop may have destroyed this one.
            if (!receiver.IsAlive)
            {
                continue;
            }

            try
            {
                deliver(receiver);
            }
            catch (Exception e)
            {
                Log.Error(receiver.GetType().Name, $"event handler failed: {e}");
            }
        }

        _receivers.Clear();
    }

    private void Instantiate(SpawnInfo spawn)
    {
        if (!_templates.TryGetValue(spawn.Template, out var build))
        {
            Log.Error(nameof(MultiplayerClient), $"no template '{spawn.Template}'; spawn {spawn.SpawnId} ignored");
            return;
        }

        PendingSpawn = spawn;
        SceneObject obj;
        try
        {
            obj = build();
        }
        finally
        {
            // Cleared even when the template throws, or the next view built would take this
            // spawn's id.
            PendingSpawn = null;
        }

        var view = obj.GetBehaviour<NetView>() ?? obj.AddBehaviour<NetView>();
        view.Adopt(spawn);
        Views.Register(view);
        // Set after the build, so the spawn's place wins over the template's. Only Z of the
        // rotation is used, matching SpawnNetworked, which sends zero for X and Y.
        obj.Position = new System.Numerics.Vector3(spawn.Position.X, spawn.Position.Y, spawn.Position.Z);
        obj.Rotation = spawn.Rotation.Z;
    }

    /// <summary>Leaving a room takes its spawned objects with it on this device.</summary>
    private void RemoveSpawnedCopies()
    {
        foreach (var view in Views.Spawned())
        {
            Views.Unregister(view);
            view.Object.Destroy();
        }
    }
}
