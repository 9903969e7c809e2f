using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

public sealed partial class RoomCore
{
    private void OnHello(RoomConnection conn, HelloMessage hello)
    {
        if (hello.Protocol != WireLimits.ProtocolVersion)
        {
            Refuse(conn, ConnectFailCause.ProtocolMismatch, $"Wire protocol {hello.Protocol} is not spoken here (server: {WireLimits.ProtocolVersion}).");
            return;
        }

        if (!_options.AcceptedVersions.Contains(hello.GameVersion))
        {
            Refuse(conn, ConnectFailCause.VersionMismatch, $"Game version \"{hello.GameVersion}\" is not served here.");
            return;
        }

        conn.GameVersion = hello.GameVersion;
        conn.NickName = hello.NickName;
        conn.UserId = hello.UserId;
        if (_options.Verifier is not { } verifier)
        {
            conn.VerifiedUserId = NickNameUserId(conn.NickName) ?? string.Empty;
            Accept(conn);
            return;
        }

        conn.Phase = ConnectionPhase.Verifying;
        var id = conn.Id;
        var claimed = hello.UserId;
        Task<AuthVerdict> check;
        try
        {
            check = verifier.VerifyAsync(hello.Token, CancellationToken.None);
        }
        catch (Exception ex)
        {
            check = Task.FromResult(AuthVerdict.Reject("verifier failed: " + ex.GetType().Name));
        }

        if (check.IsCompleted)
        {
            // A verifier that answered at once (the in-memory hub's) is finished here, so its timing stays deterministic.
            FinishVerify(id, claimed, Verdict(check));
            return;
        }

        check.ContinueWith(t => _transport.Post(() => FinishVerify(id, claimed, Verdict(t))), TaskScheduler.Default);
    }

    private static AuthVerdict Verdict(Task<AuthVerdict> check) =>
        check.IsCompletedSuccessfully ? check.Result : AuthVerdict.Reject("verifier failed");

    private void FinishVerify(int connectionId, string claimedUserId, AuthVerdict verdict)
    {
        if (!_connections.TryGetValue(connectionId, out var conn) || conn.Phase != ConnectionPhase.Verifying)
        {
            return;
        }

        if (!verdict.Ok)
        {
            Refuse(conn, ConnectFailCause.AuthenticationFailed, "Login was not accepted: " + verdict.Reason);
        }
        else if (!string.Equals(verdict.VerifiedUserId, claimedUserId, StringComparison.Ordinal)
            && !string.Equals(claimedUserId, conn.NickName, StringComparison.Ordinal))
        {
            // The game claims its nickname as its user id; the nickname's id part is checked below.
            Refuse(conn, ConnectFailCause.UserIdMismatch, "The user id does not match the login.");
        }
        else if (!string.Equals(NickNameUserId(conn.NickName), verdict.VerifiedUserId, StringComparison.Ordinal))
        {
            // The opponent learns the user id (and so whom the stake is settled with) from the nickname.
            Refuse(conn, ConnectFailCause.UserIdMismatch, "The nickname does not carry the signed-in user id.");
        }
        else
        {
            conn.VerifiedUserId = verdict.VerifiedUserId!;
            if (VerifiedNickName(verdict) is { } honest)
            {
                // Other players are shown the account's own name, whatever the client put before its id.
                if (string.Equals(claimedUserId, conn.NickName, StringComparison.Ordinal))
                {
                    conn.UserId = honest;
                }

                conn.NickName = honest;
            }

            Accept(conn);
        }
    }

    /// <summary>"name_id" from the verified account, or null when the verifier gave no usable name.</summary>
    private static string? VerifiedNickName(AuthVerdict verdict)
    {
        if (verdict.UserName is not { Length: > 0 } name)
        {
            return null;
        }

        var clean = new string([.. name.Where(c => !LogText.NeedsEscape(c))]);
        var id = verdict.VerifiedUserId!;
        var room = WireLimits.MaxNameBytes * 2 - System.Text.Encoding.UTF8.GetByteCount(id) - 1;
        while (clean.Length > 0 && System.Text.Encoding.UTF8.GetByteCount(clean) > room)
        {
            clean = clean[..^1];
        }

        return clean.Length > 0 ? clean + "_" + id : null;
    }

    /// <summary>The id part of a nickname "name_id": the text after its last "_", or null.</summary>
    public static string? NickNameUserId(string nickName)
    {
        var i = nickName.LastIndexOf('_');
        return i > 0 && i < nickName.Length - 1 ? nickName[(i + 1)..] : null;
    }

    private void Accept(RoomConnection conn)
    {
        conn.Phase = ConnectionPhase.Ready;
        Write($"connect {conn.Id} {conn.NickName} version {conn.GameVersion}");
        _w.Reset();
        new WelcomeMessage(ServerTimePrecise).WriteTo(_w);
        _transport.Send(conn.Id, _w.Span, PacketChannel.Ordered);
    }

    private void Refuse(RoomConnection conn, ConnectFailCause cause, string text)
    {
        Write($"refused {conn.Id}: {cause}");
        _connections.Remove(conn.Id);
        _w.Reset();
        new RefusedMessage(cause, text).WriteTo(_w);
        _transport.Drop(conn.Id, _w.Span);
    }

    /// <summary>Drops a misbehaving client; its seat is held as for a lost link, nobody else is touched.</summary>
    private void Kick(RoomConnection conn, string reason)
    {
        Stats.Kicked++;
        Write($"dropped {conn.Id} {conn.NickName}: {reason}");
        _connections.Remove(conn.Id);
        if (conn.Room is { } room && conn.Seat is { } seat)
        {
            SeatLost(room, seat);
        }

        _w.Reset();
        new RefusedMessage(ConnectFailCause.Kicked, reason).WriteTo(_w);
        _transport.Drop(conn.Id, _w.Span);
    }

    /// <summary>Answers the clock sample; both carry the acknowledgements of the seat's two streams.</summary>
    private void OnPing(RoomConnection conn, PingMessage ping)
    {
        uint stream = 0, applied = 0;
        if (conn.Seat is { } seat)
        {
            stream = seat.Stream;
            applied = seat.Applied;
            if (ping.Stream == seat.Stream)
            {
                seat.Window?.AckThrough(ping.Applied);
            }
        }

        _w.Reset();
        PongMessage.Write(_w, ping.ClientTime, ServerTimePrecise, stream, applied);
        _transport.Send(conn.Id, _w.Span, PacketChannel.Unreliable);
    }

    private void OnBye(RoomConnection conn, ByeMessage bye)
    {
        if (bye.Leave)
        {
            OnLeave(conn);
        }
    }
}
