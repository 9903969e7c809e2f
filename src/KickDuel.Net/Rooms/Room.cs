using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>State of one room; changed only by <see cref="RoomCore"/>.</summary>
internal sealed class Room(string name, string gameVersion, RoomRules rules, long serial)
{
    public string Name { get; } = name;

    public string GameVersion { get; } = gameVersion;

    public RoomRules Rules { get; } = rules;

    /// <summary>Creation order; random joins fill the oldest room first.</summary>
    public long Serial { get; } = serial;

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    /// <summary>The join code of a private room, null for a public one; random joins never take a room that has one.</summary>
    public string? Code { get; init; }

    public List<Seat> Seats { get; } = [];

    public int MasterId { get; set; }

    public int NextPlayerId { get; set; } = 1;

    public int NextSeq { get; set; } = 1;

    public Dictionary<string, PropertyValue> Properties { get; } = new(StringComparer.Ordinal);

    public List<ReplayEntry> Log { get; } = [];

    /// <summary>Live spawns by id (their entries are also in <see cref="Log"/>).</summary>
    public Dictionary<int, ReplayEntry> Spawns { get; } = [];

    public int BufferedCount { get; set; }

    /// <summary>Bytes of the buffered calls and spawns in <see cref="Log"/>.</summary>
    public long BufferedBytes { get; set; }

    /// <summary>The account that made the room; the room counts against it until it closes.</summary>
    public AccountUsage? Owner { get; set; }

    /// <summary>When the last active player went away; NaN while someone is here.</summary>
    public double EmptySince { get; set; } = double.NaN;

    public bool IsEmpty => !double.IsNaN(EmptySince);

    /// <summary>Set once the room first held its maximum of players and "!first" was drawn.</summary>
    public bool FirstDrawn { get; set; }

    public OpenSeal? Seal { get; set; }

    /// <summary>The highest sealed key released; -1 before the first.</summary>
    public int ReleasedKey { get; set; } = -1;

    /// <summary>Core clock times the referee opened seal windows at, by key; made on first use, and from then on only these keys open.</summary>
    public Dictionary<int, double>? SealWindows { get; set; }

    /// <summary>Null for rooms without a referee, and once a failing one is switched off.</summary>
    public RefereeContext? Referee { get; set; }

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var s in Seats)
            {
                if (s.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public Seat? FindSeat(int playerId) => Seats.Find(s => s.Id == playerId);
}
