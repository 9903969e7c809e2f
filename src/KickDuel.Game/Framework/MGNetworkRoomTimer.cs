using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// The room clock: the common start instant "#rt" that the master writes into the room properties,
/// the time elapsed since it, and the staked match's id "#id". All arithmetic on the server clock is
/// signed 32-bit and wraps, as that clock does.
/// </summary>
public class MGNetworkRoomTimer : NetEventReceiver
{
    public const string StartTimeKey = "#rt";
    public const string MatchIDKey = "#id";

    /// <summary>At most this long after "#rt" a client reports itself ready to start.</summary>
    public const int ClientReadyWindow = 2500;

    public const string MATCH_NOT_SET_UP = "The match could not be set up";

    protected int roomStartTimestamp;

    // The room's match (0, then each rematch) whose id this master published.
    private int m_publishedFor = -1;

    /// <summary>Ms since "#rt"; 0 outside a room; the server time itself before "#rt" arrived.</summary>
    public int RoomTimestamp => Elapsed(roomStartTimestamp);

    /// <summary><see cref="RoomTimestamp"/> read as unsigned, in seconds.</summary>
    public double RoomTime => AsSeconds(RoomTimestamp);

    public int RoomStartTimestamp => roomStartTimestamp;

    public bool IsRoomTimeSet => HasProperty(StartTimeKey);

    public bool IsMatchIDSet => HasProperty(MatchIDKey);

    /// <summary>Writes "#rt" = the server time on the master; the key is accepted and not used.</summary>
    public void SetRoomStartTimestamp(string key, bool reset) => StartSequence(Stamping(reset));

    public void UpdateRoomStartTimestamp(string key) => SetRoomStartTimestamp(key, false);

    public void ResetRoomStartTimestamp(string key) => SetRoomStartTimestamp(key, true);

    /// <summary>Publishes the match id once per match, from the master: once in the room, and once more after each agreed rematch.</summary>
    public void MasterSetMatchID(string matchID)
    {
        var match = MGNetWorkClassCaller.I?.m_nwManager?.Rematches ?? 0;
        if ((IsMatchIDSet && m_publishedFor == match) || !MultiplayerService.IsMasterClient())
        {
            return;
        }

        Log.Info(nameof(MGNetworkRoomTimer), "Set prop for MatchID: " + matchID);
        m_publishedFor = match;
        MultiplayerService.SetRoomProperties(new Dictionary<string, object> { [MatchIDKey] = matchID });
    }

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
            return;
        }

        if (changed.TryGetValue(MatchIDKey, out var id) && id is string matchID)
        {
            TakeMatchID(matchID);
        }
    }

    protected static bool MatchStarted => MGNetWorkClassCaller.I?.GameSync is { IsGameStarted: true };

    protected static int Elapsed(int since) =>
        MultiplayerService.IsInRoom() ? unchecked(MultiplayerService.GetServerTime() - since) : 0;

    protected static double AsSeconds(int timestamp) => unchecked((uint)timestamp) / 1000.0;

    protected static bool HasProperty(string key) =>
        MultiplayerService.TryGetRoomProperty(key, out _);

    /// <summary>A new start instant arrived: the client tells the master whether it can start in time.</summary>
    protected static void ReportStart(string key, int elapsed)
    {
        if (MultiplayerService.IsMasterClient())
        {
            Log.Info(nameof(MGNetworkRoomTimer), "master got " + key + ", " + elapsed + " ms ago");
            return;
        }

        var ready = elapsed <= ClientReadyWindow && !string.IsNullOrEmpty(MGNWGameManager.I.MatchID);
        Log.Info(nameof(MGNetworkRoomTimer), "client got " + key + ", " + elapsed + " ms ago, ready " + ready);
        MGNetWorkClassCaller.I?.m_nwManager?.ClientReady(ready);
    }

    /// <summary>The client keeps the master's match id and its own pending record of it.</summary>
    protected static void TakeMatchID(string matchID)
    {
        if (MultiplayerService.IsMasterClient())
        {
            Log.Info(nameof(MGNetworkRoomTimer), "master published match id " + matchID);
            return;
        }

        MatchPlatform.Current?.MatchIdFromRoom(matchID);
    }

    private IEnumerator Stamping(bool reset)
    {
        // Away with the seat held (our own Ready ran here while the link was down) nobody is master: the
        // stamp waits for the rejoin. Dropping it left both devices waiting for a start that never came.
        while (!MultiplayerService.IsInRoom() && MultiplayerService.HasSeat())
        {
            yield return Wait.NextFrame;
        }

        if ((IsRoomTimeSet && !reset) || !MultiplayerService.IsMasterClient())
        {
            yield break;
        }

        // A start of 0 would start the round at once: wait until the clock is known.
        while (MultiplayerService.GetServerTime() == 0)
        {
            yield return Wait.NextFrame;
            if (!MultiplayerService.IsInRoom())
            {
                yield break;
            }
        }

        var now = MultiplayerService.GetServerTime();
        Log.Info(nameof(MGNetworkRoomTimer), "Set prop for roomStartTimestamp: " + now);
        MultiplayerService.SetRoomProperties(new Dictionary<string, object> { [StartTimeKey] = now });
    }
}
