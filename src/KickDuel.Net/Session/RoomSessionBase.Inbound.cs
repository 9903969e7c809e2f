/*
 * Turns what the transport queued into room state and events for the game. TryPoll hands Apply one
 * arrival of the current Generation at a time, and only once the event queue is empty. Apply
 * decodes it, has TakeInSequence check numbered messages, and dispatches to the link, join or room
 * handlers, which change state and queue events through Raise. A lost link moves _room to
 * _lastRoom; the answer to a rejoin either puts that room back and lets the stream go on, or
 * brings a fresh snapshot whose differences are raised as events.
 */
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;

namespace KickDuel.Net.Session;

public abstract partial class RoomSessionBase
{
    private void Apply(Inbound item)
    {
        if (item.Kind == InboundKind.LinkDown)
        {
            // A refusal carried in the closing packet names the server's own cause, so it wins
            // over the one the transport reported. Empty, unreadable or other data falls back to
            // the item's cause.
            if (item.Data.Length > 0 && MessageCodec.TryReadServer(item.Data, out var farewell) && farewell is RefusedMessage refused)
            {
                HandleLinkDown(refused.Cause, refused.Text);
            }
            else
            {
                HandleLinkDown(item.Cause, item.Text);
            }

            return;
        }

        if (!MessageCodec.TryReadServer(item.Data, out var seq, out var message))
        {
            Log("unreadable packet from the server ignored");
            return;
        }

        // Sequence 0 marks a message outside the room stream, which skips the order check. False
        // means the message must not be applied; after a gap the link is already down as well.
        if (seq != 0 && !TakeInSequence(seq))
        {
            return;
        }

        switch (message)
        {
            case PongMessage pong: OnPong(pong, item.ReceivedAt); break;
            case WelcomeMessage: OnWelcome(); break;
            case RefusedMessage refused:
                // The link is closed before HandleLinkDown, which sets Disconnected and raises
                // Generation so that TryPoll drops whatever the old link still has queued.
                CloseLink([]);
                HandleLinkDown(refused.Cause, refused.Text);
                break;
            case RoomJoinedMessage joined: OnRoomJoined(joined); break;
            case JoinFailedMessage failed: OnJoinFailed(failed); break;
            case RedirectMessage redirect: OnRedirect(redirect); break;
            // Until this answer comes, room messages still belong to the room just left, and the
            // default case below drops them.
            case LeftRoomMessage: _awaitingLeft = false; break;
            default:
                if (_room is not null && !_awaitingLeft)
                {
                    ApplyRoomMessage(_room, message!);
                }

                break;
        }
    }

    /// <summary>
    /// A numbered message of the seat's room stream counts as applied here, when it is polled: what a dead
    /// link brought but nobody polled is not counted, so the rejoin asks for it again. A number already
    /// applied is dropped; a skipped one means a loss, so the link is dropped and the rejoin heals it.
    /// </summary>
    private bool TakeInSequence(uint seq)
    {
        // With _applied at 7, a 6 or 7 stops here as a repeat, 8 is taken, and 10 goes on to the
        // gap branch. Without a room, or while a leave is unanswered, numbers mean nothing here.
        if (_room is null || _awaitingLeft || seq <= _applied)
        {
            return false;
        }

        if (seq != _applied + 1)
        {
            Log($"room stream skipped from {_applied} to {seq}; the link is dropped so a rejoin resumes it");
            CloseLink(MessageCodec.Encode(new ByeMessage(Leave: false)));
            // _applied keeps its old value and HandleLinkDown moves the room to _lastRoom, so the
            // RejoinMessage asks for the stream from the last message really applied.
            HandleLinkDown(ConnectFailCause.InvalidRequest, "The room stream skipped a message.");
            return false;
        }

        _applied = seq;
        return true;
    }

    /// <summary>
    /// Needs a joined room and no pending leave, which Apply has checked. A kind not listed here
    /// changes nothing and raises nothing.
    /// </summary>
    private void ApplyRoomMessage(RoomState room, ServerMessage message)
    {
        switch (message)
        {
            case RelayedCallMessage call:
                // A call without a positive Seq is not buffered, so it is raised with no replay
                // check.
                if (call.Seq > 0)
                {
                    // Buffered items arrive in one ordered stream; anything at or below the last one seen is a replay we hold.
                    if (call.Seq <= _highestSeq)
                    {
                        return;
                    }

                    _highestSeq = call.Seq;
                }

                Raise(new CallEvent(call.ViewId, call.Name, call.Args, room.Member(call.SenderId), call.SentTime, call.Seq));
                break;
            case SealedReleaseMessage release:
                foreach (var e in release.Entries)
                {
                    // A missing entry has no call to run, so it is raised as missed and still
                    // names the key and the player. The Seq of 0 keeps these calls out of the
                    // buffered numbering.
                    Raise(e.IsMissing
                        ? new SealedCallMissedEvent(release.ViewId, release.Key, room.Member(e.PlayerId))
                        : new CallEvent(release.ViewId, e.Name!, e.Args, room.Member(e.PlayerId), e.SentTime, 0) { SealedKey = release.Key });
                }

                break;
            case RelayedStateMessage state:
                Raise(new StateEvent(state.ViewId, state.Values, room.Member(state.SenderId), state.SentTime));
                break;
            case SpawnedMessage spawn:
                // _held survives a dropped link, so a spawn sent again after a rejoin is
                // recognised and does not create the object twice.
                if (!_held.Add(spawn.SpawnId))
                {
                    return;
                }

                // Spawn ids and buffered calls are compared on one scale: after spawn 12, a
                // buffered call numbered 11 counts as a replay. Max keeps a lower id from moving
                // the mark back.
                _highestSeq = Math.Max(_highestSeq, spawn.SpawnId);
                var mine = spawn.OwnerId == room.LocalId;
                // The request id matches the number Spawn returned on this device. Each device
                // counts its own, so another owner's id could equal one of ours and is passed as
                // 0.
                Raise(new SpawnedEvent(new SpawnInfo(spawn.SpawnId, spawn.OwnerId, mine, mine ? spawn.RequestId : 0, spawn.Template, spawn.Position, spawn.Rotation, spawn.Group)));
                break;
            case DespawnedMessage despawn:
                if (_held.Remove(despawn.SpawnId))
                {
                    Raise(new DespawnedEvent(despawn.SpawnId));
                }

                break;
            case PropertiesChangedMessage props:
                // The event gets its own dictionary because room.Properties can change again after
                // the event is raised.
                var changed = new Dictionary<string, PropertyValue>(StringComparer.Ordinal);
                foreach (var (key, value) in props.Pairs)
                {
                    room.Properties[key] = value;
                    changed[key] = value;
                }

                Raise(new RoomPropertiesChangedEvent(changed, props.SenderId));
                break;
            case PlayerEnteredMessage entered:
                // Removing the same id first makes a returning player replace the old entry
                // instead of being listed twice.
                room.Players.RemoveAll(p => p.Id == entered.Player.Id);
                room.Players.Add(entered.Player);
                Raise(new PlayerEnteredEvent(entered.Player));
                break;
            case PlayerLeftMessage left:
                // Looked up before the removal, while the list still has the entry the event
                // should carry.
                var member = room.Member(left.PlayerId);
                room.Players.RemoveAll(p => p.Id == left.PlayerId);
                Raise(new PlayerLeftEvent(member));
                break;
            case MasterSwitchedMessage master:
                room.MasterId = master.PlayerId;
                Raise(new MasterSwitchedEvent(room.Member(master.PlayerId)));
                break;
        }
    }

    private void OnWelcome()
    {
        // A welcome outside Connecting, such as a second one on the same link, must not restart
        // the pings or raise another ConnectedEvent.
        if (LinkState != SessionLinkState.Connecting)
        {
            return;
        }

        LinkState = SessionLinkState.Connected;
        // Each link starts with the fast pings again and with no ping awaiting an answer; the due
        // time of 0 lets the first one go out here.
        _pingsSent = 0;
        _nextPingAt = 0;
        _unansweredSince = double.NaN;
        SendPingIfDue();
        if (TakeFollowUp())
        {
            return;
        }

        // A rejoin raises no ConnectedEvent; the game hears its outcome as a room join or a
        // disconnect.
        if (_rejoinPending && _lastRoom is not null)
        {
            SendRejoin();
        }
        else
        {
            _rejoinPending = false;
            Raise(new ConnectedEvent());
        }
    }

    private void OnRoomJoined(RoomJoinedMessage msg)
    {
        JoinAnswered();
        var previous = _lastRoom;
        // Only the same room and player id make the held objects and the unacknowledged messages
        // valid for this answer.
        var sameSeat = msg.IsRejoin && previous is not null && previous.Name == msg.RoomName && previous.LocalId == msg.LocalPlayerId;
        if (msg.Resumed)
        {
            OnResumed(msg, sameSeat ? previous! : null);
            return;
        }

        var state = new RoomState(msg.RoomName, msg.LocalPlayerId, msg.SeatToken, msg.Rules)
        {
            MasterId = msg.MasterId,
            IsOpen = msg.IsOpen,
            IsVisible = msg.IsVisible,
        };
        state.Players.AddRange(msg.Players);
        foreach (var (key, value) in msg.Properties)
        {
            state.Properties[key] = value;
        }

        _rejoinPending = false;
        _lastRoom = null;
        _awaitingLeft = false;
        _stream = msg.Stream;
        // The snapshot already contains the stream up to StreamSeq, so the next number taken in is
        // StreamSeq + 1.
        _applied = msg.StreamSeq;
        if (!sameSeat)
        {
            // In a new seat the old objects, replay mark and outgoing numbers would be mistaken
            // for this room's, so they go before the game hears of the join.
            _held.Clear();
            _highestSeq = 0;
            _outbox.Reset(0);
            _room = state;
            Raise(new RoomJoinedEvent(false));
            return;
        }

        _room = state;
        // The resend comes before any event the game could answer with a new message, which keeps
        // the numbers in order. If the server applied 5 but the oldest kept message is 7, number 6
        // is lost and the seat is given up.
        if (!ResendUnapplied(msg.Applied))
        {
            LoseSeat("The server lost room messages of this device.");
            return;
        }

        RaiseRejoinDifferences(previous!, state);
        Raise(new RoomJoinedEvent(true));
        var live = msg.LiveSpawnIds.ToHashSet();
        // Objects that vanished during the absence: holding 3, 5 and 9 with only 5 live despawns
        // 3, then 9. ToList is needed because the loop removes from _held.
        foreach (var id in _held.Where(id => !live.Contains(id)).Order().ToList())
        {
            _held.Remove(id);
            Raise(new DespawnedEvent(id));
        }
    }

    /// <summary>The server resumes the seat's stream: the room stays as this device holds it, and the missing messages follow.</summary>
    private void OnResumed(RoomJoinedMessage msg, RoomState? previous)
    {
        _rejoinPending = false;
        _lastRoom = null;
        _awaitingLeft = false;
        // The stream must go on exactly where this device stopped. With _applied at 38, a resume
        // at 40 would silently skip messages, so any mismatch gives up the seat.
        if (previous is null || msg.Stream != _stream || msg.StreamSeq != _applied)
        {
            Log($"resume at {msg.StreamSeq} does not fit this device (applied {_applied})");
            LoseSeat("The room could not be resumed.");
            return;
        }

        _room = previous;
        if (!ResendUnapplied(msg.Applied))
        {
            LoseSeat("The server lost room messages of this device.");
            return;
        }

        Raise(new RoomJoinedEvent(true));
    }

    /// <summary>The seat cannot be carried on: this device leaves it for good, and the link is reported down.</summary>
    private void LoseSeat(string text)
    {
        ForgetRoom();
        _rejoinPending = false;
        CloseLink(MessageCodec.Encode(new ByeMessage(Leave: true)));
        // Arrivals still queued from the closed link carry the old number, so TryPoll skips them.
        Generation++;
        LinkState = SessionLinkState.Disconnected;
        Raise(new DisconnectedEvent(ConnectFailCause.RejoinFailed, text));
    }

    /// <summary>What changed while this device was away: players, master, properties.</summary>
    private void RaiseRejoinDifferences(RoomState before, RoomState now)
    {
        // Players are matched by id, and leavers are raised before newcomers. From 1 and 2 to 2
        // and 3, with 2 being this device, the game sees 1 leave and 3 enter.
        foreach (var p in before.Players.Where(p => now.Players.All(q => q.Id != p.Id)))
        {
            Raise(new PlayerLeftEvent(p));
        }

        foreach (var p in now.Players.Where(p => p.Id != now.LocalId && before.Players.All(q => q.Id != p.Id)))
        {
            Raise(new PlayerEnteredEvent(p));
        }

        if (before.MasterId != now.MasterId)
        {
            Raise(new MasterSwitchedEvent(now.Member(now.MasterId)));
        }

        // Picks keys that are new or whose value differs from the one held before the drop.
        var changed = now.Properties
            .Where(kv => !before.Properties.TryGetValue(kv.Key, out var old) || old != kv.Value)
            .ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        if (changed.Count > 0)
        {
            // Sender 0, because the changes gathered over the absence and have no single sender to
            // name.
            Raise(new RoomPropertiesChangedEvent(changed, 0));
        }
    }

    private void OnJoinFailed(JoinFailedMessage failed)
    {
        JoinAnswered();
        // The three named operations leave the link up, so the game can try another join; only the
        // default case ends it.
        switch (failed.Operation)
        {
            case JoinOperation.JoinAny:
                Raise(new RandomJoinFailedEvent(failed.Code, failed.Text));
                break;
            case JoinOperation.MakeRoom:
                Raise(new CreateRoomFailedEvent(failed.Code, failed.Text));
                break;
            case JoinOperation.CodeRoom:
                Raise(new CodeRoomFailedEvent(failed.Code, failed.Text));
                break;
            default:
                // The seat is gone: nothing to go back to, so the link is closed and reported down.
                ForgetRoom();
                _rejoinPending = false;
                CloseLink(MessageCodec.Encode(new ByeMessage(Leave: false)));
                Generation++;
                LinkState = SessionLinkState.Disconnected;
                Raise(new DisconnectedEvent(ConnectFailCause.RejoinFailed, failed.Text));
                break;
        }
    }

    private void HandleLinkDown(ConnectFailCause cause, string text)
    {
        // A loss can be reported by the transport and by a packet; the first report does the work
        // and later ones stop here.
        if (LinkState == SessionLinkState.Disconnected)
        {
            return;
        }

        // A redirected link that fails was not the game's connect: it was connected, and now is not.
        var wasConnecting = LinkState == SessionLinkState.Connecting && !_rejoinPending && _followUp is null;
        // wasConnecting depends on the fields cleared from here on, so it has to be worked out
        // before them.
        JoinAnswered();
        _followUp = null;
        LinkState = SessionLinkState.Disconnected;
        Generation++;
        _awaitingLeft = false;
        if (_room is not null)
        {
            // _awaySince starts the PlayerTtlMs window in which SeatRoom still accepts messages to
            // send later. When a rejoin's link fails, _room is already null, so the first loss
            // keeps its time and the window is not extended.
            _lastRoom = _room;
            _room = null;
            _awaySince = Clock.NowMs;
        }

        _rejoinPending = false;
        Log($"link down: {cause}");
        Raise(wasConnecting ? new ConnectFailedEvent(cause, text) : new DisconnectedEvent(cause, text));
    }
}
