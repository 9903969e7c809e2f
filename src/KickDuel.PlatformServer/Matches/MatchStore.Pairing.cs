using System.Data.Common;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Security;

namespace KickDuel.PlatformServer.Matches;

/// <summary>The room server's pair ticket: who may be staked against whom.</summary>
internal sealed partial class MatchStore
{
    /// <summary>How far the room server's clock may run ahead of this one.</summary>
    private static readonly TimeSpan TicketClockSkew = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The request's ticket, read and matched against the two players, or null where none is needed. Only what
    /// the caller sent is looked at here: nothing about either player's intent, balance or matches.
    /// </summary>
    private PairTicket? CheckTicket(PlayRequest r, string? secret)
    {
        var text = r.PairTicket is { Length: > 0 } t ? t : null;
        if (secret is null || text is null)
        {
            // Without a secret no ticket can be checked: that server runs on the old rules (see the gate above).
            return secret is not null && !options.AllowUnpairedStakes && r.RequestId is null ? throw MissingTicket() : null;
        }

        var ticket = PairTicket.Read(text, secret) ?? throw PlatformRefusal.Forbidden("pair ticket refused");
        if (!ticket.Pairs(r.Player1, r.Player2))
        {
            throw PlatformRefusal.Forbidden("the pair ticket is for other players");
        }

        // The room's first seat (its master when the ticket was issued) registers: the other seat cannot
        // spend the ticket first and leave the master's registration refused with both stakes held.
        if (ticket.Player1 != r.Player1)
        {
            throw PlatformRefusal.Forbidden("the pair ticket is the other seat's to register");
        }

        if (!options.StakedGameVersions.Contains(ticket.GameVersion))
        {
            throw PlatformRefusal.Forbidden("the pair ticket's game is not staked here");
        }

        if (ticket.RoomName.Length > MaxRoomIdLength || HasControl(ticket.RoomName))
        {
            throw PlatformRefusal.BadRequest("the pair ticket's room name cannot be kept");
        }

        return ticket;
    }

    /// <summary>A ticket is needed: refused before anything about either player is looked at.</summary>
    private static PlatformRefusal MissingTicket() =>
        PlatformRefusal.Forbidden("only players the room server seated together can be staked: the pair ticket is missing");

    /// <summary>Fresh, and not the ticket of a match registered before (one ticket, one match).</summary>
    private void CheckTicketUse(DbConnection conn, PairTicket ticket, long now)
    {
        var age = now - ticket.IssuedAtMs;
        if (age > Ms(options.PairTicketLifetime))
        {
            throw PlatformRefusal.Forbidden("the pair ticket has expired");
        }

        if (age < -Ms(TicketClockSkew))
        {
            throw PlatformRefusal.Forbidden("the pair ticket is not valid yet");
        }

        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM matches WHERE pair_nonce = @n;";
        cmd.Bind("@n", ticket.Nonce);
        if (cmd.ExecuteScalar() is not null)
        {
            throw PlatformRefusal.Conflict("the pair ticket was used by another match");
        }
    }
}
