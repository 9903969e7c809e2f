namespace KickDuel.Game.Framework;

/// <summary>
/// The penalty room's clock, held by the locator: "#rt" as its base, two further start instants
/// "#rt2" and "#rt3", and every key of one change handled, the match id only while none is known.
/// </summary>
public sealed class PenaltyRoomTimer : MGNetworkRoomTimer
{
    public const string StartTimeKey2 = "#rt2";
    public const string StartTimeKey3 = "#rt3";

    /// <summary>Server time written under "#rt2", in ms; 0 until it arrives.</summary>
    public int m_roomStartTimestamp2;
    /// <summary>Server time written under "#rt3", in ms; 0 until it arrives.</summary>
    public int m_roomStartTimestamp3;

    public int RoomTimestamp2 => Elapsed(m_roomStartTimestamp2);

    public double RoomTime2 => AsSeconds(RoomTimestamp2);

    public bool IsRoomTime2Set => HasProperty(StartTimeKey2);

    public int RoomTimestamp3 => Elapsed(m_roomStartTimestamp3);

    public double RoomTime3 => AsSeconds(RoomTimestamp3);

    public bool IsRoomTime3Set => HasProperty(StartTimeKey3);

    public override void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object> changed)
    {
        if (MatchStarted)
        {
            return;
        }

        if (changed.TryGetValue(StartTimeKey, out var rt) && rt is int start)
        {
            roomStartTimestamp = start;
            ReportStart(StartTimeKey, RoomTimestamp);
        }

        if (changed.TryGetValue(StartTimeKey2, out var rt2) && rt2 is int start2)
        {
            m_roomStartTimestamp2 = start2;
            ReportStart(StartTimeKey2, RoomTimestamp2);
        }

        if (changed.TryGetValue(StartTimeKey3, out var rt3) && rt3 is int start3)
        {
            m_roomStartTimestamp3 = start3;
            ReportStart(StartTimeKey3, RoomTimestamp3);
        }

        if (changed.TryGetValue(MatchIDKey, out var id) && id is string matchID && string.IsNullOrEmpty(MGNWGameManager.I.MatchID))
        {
            TakeMatchID(matchID);
        }
    }
}
