using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>A room's link to its referee: what the referee may do, and the referee the core reports to.</summary>
internal sealed class RefereeContext(RoomCore core, Room room, IMatchResultSink sink) : IRefereeContext
{
    /// <summary>Null while the factory runs.</summary>
    public IRoomReferee? Referee { get; set; }

    public string RoomName => room.Name;

    public string GameVersion => room.GameVersion;

    public RoomRules Rules => room.Rules;

    public double ServerTime => core.ServerTimePrecise;

    public IReadOnlyDictionary<string, PropertyValue> Properties { get; } = room.Properties.AsReadOnly();

    public bool IsPresent(int playerId) => room.FindSeat(playerId) is { IsActive: true };

    /// <summary>False once the referee was switched off: a referee that kept this context can do nothing with it.</summary>
    private bool Active => room.Referee == this;

    public bool SetProperties(IReadOnlyList<KeyValuePair<string, PropertyValue>> pairs) => Active && core.SetServerProperties(room, pairs);

    public void OpenSealWindow(int key, double serverTime)
    {
        if (Active)
        {
            core.OpenSealWindow(room, key, serverTime);
        }
    }

    public int NewMatch() => Active ? core.DrawForNextMatch(room) : 0;

    public void Claim(RefereeClaim claim)
    {
        if (Active)
        {
            sink.Claim(claim);
        }
    }

    public void Report(RefereeResult result)
    {
        if (Active)
        {
            sink.Report(result);
        }
    }
}
