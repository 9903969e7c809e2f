using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session;

/// <summary>The room as this device knows it.</summary>
internal sealed class RoomState(string name, int localId, string seatToken, RoomRules rules)
{
    public string Name { get; } = name;

    public int LocalId { get; } = localId;

    public string SeatToken { get; } = seatToken;

    public RoomRules Rules { get; set; } = rules;

    public int MasterId { get; set; }

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public List<RoomMember> Players { get; } = [];

    public Dictionary<string, PropertyValue> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>A plain loop: ownership checks read it on every match tick, so it must not allocate.</summary>
    public RoomMember Member(int id)
    {
        foreach (var p in Players)
        {
            if (p.Id == id)
            {
                return p;
            }
        }

        return new RoomMember(id, string.Empty, string.Empty);
    }
}
