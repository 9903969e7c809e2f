using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>Properties whose key begins with "!": written only by the server (the core and the room's referee).</summary>
public sealed partial class RoomCore
{
    public const string FirstPlayerKey = "!first";

    /// <summary>The signed ticket naming the two verified accounts seated in a staked room (see <see cref="Rooms.PairTicket"/>).</summary>
    public const string PairTicketKey = "!pair";

    private static bool IsServerKey(string key) => key.Length > 0 && key[0] == '!';

    /// <summary>
    /// When a room first holds its maximum of players, one seated player is drawn to go first, and a staked
    /// room of two verified players gets its pair ticket; once per room.
    /// </summary>
    private void DrawFirstIfFull(Room room)
    {
        if (room.FirstDrawn || room.Seats.Count < room.Rules.MaxPlayers)
        {
            return;
        }

        room.FirstDrawn = true;
        var drawn = _options.RandomBelow(room.Seats.Count);
        var first = room.Seats[Math.Clamp(drawn, 0, room.Seats.Count - 1)];
        List<KeyValuePair<string, PropertyValue>> pairs = [new(FirstPlayerKey, first.Id)];
        room.Properties[FirstPlayerKey] = first.Id;
        Write($"{FirstPlayerKey} of {room.Name} is player {first.Id}");
        if (IssuePairTicket(room) is { } ticket)
        {
            pairs.Add(new(PairTicketKey, ticket));
            room.Properties[PairTicketKey] = ticket;
        }

        Broadcast(room, new PropertiesChangedMessage(0, pairs), except: null);
        if (room.Referee is not null)
        {
            RefereeProperties(room, 0, pairs);
        }
    }

    /// <summary>
    /// The referee's next match in the same room: "!first" drawn again and a fresh ticket, heard by every
    /// member; the referee that asked is not told (it has the answer).
    /// </summary>
    internal int DrawForNextMatch(Room room)
    {
        if (room.Seats.Count == 0)
        {
            return 0;
        }

        var first = room.Seats[Math.Clamp(_options.RandomBelow(room.Seats.Count), 0, room.Seats.Count - 1)];
        List<KeyValuePair<string, PropertyValue>> pairs = [new(FirstPlayerKey, first.Id)];
        room.Properties[FirstPlayerKey] = first.Id;
        Write($"{FirstPlayerKey} of {room.Name} for its next match is player {first.Id}");
        if (IssuePairTicket(room) is { } ticket)
        {
            pairs.Add(new(PairTicketKey, ticket));
            room.Properties[PairTicketKey] = ticket;
        }

        Broadcast(room, new PropertiesChangedMessage(0, pairs), except: null);
        return first.Id;
    }

    /// <summary>
    /// The ticket of the room's two seats, or null: never without a login verifier (the ids would be the
    /// players' own claims) and a secret, only for staked games, only for two distinct verified accounts.
    /// </summary>
    private string? IssuePairTicket(Room room)
    {
        if (_options.Verifier is null || _options.PairingSecret is not { Length: > 0 } secret
            || !_options.PairedVersions.Contains(room.GameVersion)
            || room.Seats is not [{ VerifiedUserId: { Length: > 0 } id1 }, { VerifiedUserId: { Length: > 0 } id2 }] || id1 == id2)
        {
            return null;
        }

        Write($"{PairTicketKey} of {room.Name} issued for {id1} and {id2}");
        return PairTicket.Issue(room.Name, room.GameVersion, id1, id2, _options.WallClock).Seal(secret);
    }

    /// <summary>A referee's write: "!" keys only, within the wire's and the room's caps; members hear it with sender 0.</summary>
    internal bool SetServerProperties(Room room, IReadOnlyList<KeyValuePair<string, PropertyValue>> pairs)
    {
        if (pairs.Count == 0 || pairs.Count > WireLimits.MaxPropertiesPerMessage)
        {
            return false;
        }

        var added = 0;
        foreach (var (key, value) in pairs)
        {
            if (!IsServerKey(key) || System.Text.Encoding.UTF8.GetByteCount(key) > WireLimits.MaxNameBytes
                || (value.IsString && System.Text.Encoding.UTF8.GetByteCount(value.Text) > WireLimits.MaxTextBytes))
            {
                return false;
            }

            if (!room.Properties.ContainsKey(key))
            {
                added++;
            }
        }

        if (room.Properties.Count + added > _options.MaxPropertiesPerRoom)
        {
            return false;
        }

        KeyValuePair<string, PropertyValue>[] copy = [.. pairs];
        foreach (var (key, value) in copy)
        {
            room.Properties[key] = value;
        }

        Broadcast(room, new PropertiesChangedMessage(0, copy), except: null);
        return true;
    }
}
