/*
 * Carries remote calls and object state between networked views and the room session. An outgoing
 * call goes to the session, or runs only here when the device holds no seat; local copies and
 * calls delivered by the pump both end in RunCall, which finds handlers by name and arguments.
 * State flows by ownership: SendStatesIfDue writes the views owned here, and ReadState fills those
 * owned elsewhere. Both directions share one stream and walk a view's behaviours in list order, so
 * handlers must read in the order in which their counterparts wrote.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;

namespace KickDuel.Game.Framework.Multiplayer;

public sealed partial class MultiplayerClient
{
    internal void SendCall(NetView view, string name, CallTarget target, CallArg[] args)
    {
        // Away with the seat held, the session keeps the call and sends it after the rejoin.
        if (_session is not { HasSeat: true } session)
        {
            // Outside a room only the local copy can hear a call meant for everyone.
            if (target is CallTarget.All or CallTarget.AllBuffered)
            {
                // No seat means no member id, so the sender gets id 0; handlers recognise the
                // device's own call by IsOwnCopy instead.
                var me = new RoomMember(0, NickName, UserId);
                var own = new CallEvent(view.ViewId, name, args, me, GetServerTime(), 0);
                CallSent?.Invoke(own);
                RunCall(own, ownCopy: true);
            }
            else
            {
                Log.Warning(nameof(MultiplayerClient), $"'{name}' not sent: not in a room");
            }

            return;
        }

        // The target is cast by number, so CallTarget and RelayTarget must keep matching values.
        // When the session takes the call, runHere holds the copy to run at once, or null if this
        // device should not run it now.
        if (!session.SendCall(view.ViewId, name, (RelayTarget)target, args, out var runHere))
        {
            Log.Warning(nameof(MultiplayerClient), $"'{name}' on '{view.Name}' was not sent");
            return;
        }

        // With no local copy, as for a call to others only, an event is built just so that
        // CallSent still reports the call.
        CallSent?.Invoke(runHere ?? new CallEvent(view.ViewId, name, args, Me(session), session.GetServerTime(), 0));
        if (runHere is not null)
        {
            RunCall(runHere, ownCopy: true);
        }
    }

    internal void SendSealedCall(NetView view, string name, int key, CallArg[] args)
    {
        if (_session is not { HasSeat: true } session)
        {
            // Outside a room this device is the only player, so its own call is the whole release.
            var own = new CallEvent(view.ViewId, name, args, new RoomMember(0, NickName, UserId), GetServerTime(), 0) { SealedKey = key };
            CallSent?.Invoke(own);
            RunCall(own, ownCopy: true);
            return;
        }

        if (!session.SendSealedCall(view.ViewId, name, key, args))
        {
            Log.Warning(nameof(MultiplayerClient), $"sealed '{name}' (key {key}) on '{view.Name}' was not sent");
            return;
        }

        // Only reported, not run: inside a room even the sender's own sealed call waits until the
        // session delivers its release through the pump.
        CallSent?.Invoke(new CallEvent(view.ViewId, name, args, Me(session), session.GetServerTime(), 0) { SealedKey = key });
    }

    /// <summary>
    /// The session has no local player while the device is away with its seat held, hence the
    /// fallback to id 0.
    /// </summary>
    private RoomMember Me(Net.Session.IRoomSession session) => session.LocalPlayer ?? new RoomMember(0, NickName, UserId);

    /// <summary>The "no call" of a sealed release: to the view's behaviours that handle it.</summary>
    private void RunSealedMissed(SealedCallMissedEvent missed)
    {
        var view = Views.Find(missed.ViewId);
        if (view is null)
        {
            Log.Warning(nameof(MultiplayerClient), $"no-call of key {missed.Key} for unknown view {missed.ViewId} dropped");
            return;
        }

        var player = ToPlayer(missed.Player);
        var behaviours = view.Object.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is ISealedCallHandler handler && behaviours[i].IsAlive)
            {
                try
                {
                    handler.OnSealedCallMissed(missed.Key, player);
                }
                catch (Exception e)
                {
                    Log.Error(behaviours[i].GetType().Name, $"no-call of key {missed.Key} failed: {e}");
                }
            }
        }
    }

    /// <summary>Runs a call on the behaviours of its view that have a fitting handler; anything else is logged and dropped.</summary>
    private void RunCall(CallEvent call, bool ownCopy = false)
    {
        var view = Views.Find(call.ViewId);
        if (view is null)
        {
            Log.Warning(nameof(MultiplayerClient), $"'{call.Name}' for unknown view {call.ViewId} dropped");
            return;
        }

        var info = new CallInfo(ToPlayer(call.Sender), call.SentTime) { SealedKey = call.SealedKey, IsOwnCopy = ownCopy };
        var ran = false;
        var named = false;
        var behaviours = view.Object.Behaviours;
        // Count is read again on each pass, so a handler that removes behaviours cannot send the
        // index past the end.
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.IsAlive)
            {
                continue;
            }

            var table = RemoteCallTable.For(b.GetType());
            // Remembers that some behaviour knows the name, so a drop can be explained. If a
            // handler takes one int and the call brings two, HasName is true but Find gives null,
            // and the warning lists the argument kinds instead of saying there is no handler.
            named |= table.HasName(call.Name);
            var handler = table.Find(call.Name, call.Args);
            if (handler is null)
            {
                continue;
            }

            // Set before the call, so a handler that throws is logged as failed and not also as
            // dropped.
            ran = true;
            try
            {
                handler.Invoke(b, call.Args, info);
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                Log.Error(b.GetType().Name, $"'{call.Name}' failed: {e.InnerException}");
            }
        }

        if (!ran)
        {
            Log.Warning(
                nameof(MultiplayerClient),
                named ? $"'{call.Name}' on '{view.Name}' dropped: arguments ({string.Join(", ", call.Args.Select(a => a.Kind))}) fit no handler"
                      : $"'{call.Name}' on '{view.Name}' dropped: no handler");
        }
    }

    private void ReadState(StateEvent state)
    {
        var view = Views.Find(state.ViewId);
        // The owner's device is the source of the state, so an arriving update must not overwrite
        // it.
        if (view is null || view.IsOwnedLocally)
        {
            return;
        }

        var info = new CallInfo(ToPlayer(state.Sender), state.SentTime);
        _stream.BeginRead(state.Values);
        var behaviours = view.Object.Behaviours;
        // Stops at the first mismatch, since later handlers would read from the wrong place in the
        // shared stream. Whatever earlier handlers applied stays.
        for (var i = 0; i < behaviours.Count && !_stream.Malformed; i++)
        {
            if (behaviours[i] is IStateStreamHandler handler && behaviours[i].IsAlive)
            {
                handler.OnSerializeState(_stream, info);
            }
        }

        if (_stream.Malformed)
        {
            Log.Warning(nameof(MultiplayerClient), $"state of '{view.Name}' did not match what its handlers read");
        }
    }

    private void SendStatesIfDue()
    {
        // Asks for IsInRoom, not just a seat: unlike calls, states are not handed over while away.
        // A rate of zero or less turns streaming off and keeps the division below valid.
        if (_session is not { IsInRoom: true } session || session.SendRate <= 0)
        {
            return;
        }

        _stateTimer += _device.Time.FrameDelta;
        var interval = 1.0 / session.SendRate;
        if (_stateTimer < interval)
        {
            return;
        }

        // Carries the remainder over to hold the average rate, but at most one interval of it. At
        // 10 sends a second the interval is 0.1: a timer of 0.12 leaves 0.02, while a stall of 0.5
        // leaves 0.1 rather than 0.4, so one extra send follows instead of four.
        _stateTimer = Math.Min(_stateTimer - interval, interval);
        var local = session.LocalPlayer;
        var info = new CallInfo(local is null ? new NetPlayer(0, NickName, UserId) : ToPlayer(local), session.GetServerTime());
        foreach (var view in Views.All())
        {
            if (!view.IsOwnedLocally || !view.Object.ActiveInHierarchy)
            {
                continue;
            }

            _stream.BeginWrite();
            var behaviours = view.Object.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is IStateStreamHandler handler && behaviours[i].IsAlive)
                {
                    // The same handler method serves reading and writing; the Begin call made on
                    // the stream beforehand decides which.
                    handler.OnSerializeState(_stream, info);
                }
            }

            // A view whose handlers wrote nothing costs no message.
            if (_stream.Written.Count > 0)
            {
                session.SendState(view.ViewId, _stream.Written);
            }
        }
    }

    private int GetServerTime() => _session?.GetServerTime() ?? 0;
}
