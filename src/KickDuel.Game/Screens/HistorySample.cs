/*
 * Holds a fixed list of nine history rows, newest first, with each time counted from one constant,
 * so the list is the same on every run whatever the clock says.
 */
using System.Collections.Immutable;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Screens;

/// <summary>A made-up history of every kind of row, for a screenshot of the history without a signed-in player.</summary>
public static class HistorySample
{
    private const long Day = 24 * 3600 * 1000L;
    private const long Start = 1_798_286_400_000; // 26 Dec 2026, 12:00 UTC

    /// <summary>
    /// Day / 24 is one hour, so s1 falls at 14:00 UTC and s4, half a day before Start, at midnight.
    /// Keep the times falling down the list. Nine rows are two more than the popup shows at once,
    /// so there is something to scroll.
    /// </summary>
    public static readonly ImmutableArray<MatchHistoryEntry> Entries =
    [
        new("s1", Start + (Day / 24 * 2), "night_keeper", MatchHistory.PENALTY, MatchHistoryEntry.NO_RESULT, -100, MatchHistoryEntry.WAITING),
        new("s2", Start + (Day / 24), "ann_k", MatchHistory.PENALTY, MatchHistoryEntry.WON, 100, MatchHistoryEntry.SETTLED),
        new("s3", Start, "top_corner_specialist_99", MatchHistory.PENALTY, MatchHistoryEntry.LOST, -100, MatchHistoryEntry.SETTLED),
        new("s4", Start - (Day / 2), "bob", MatchHistory.PENALTY, MatchHistoryEntry.DRAW, 0, MatchHistoryEntry.SETTLED),
        new("s5", Start - Day, "cid", MatchHistory.PENALTY, MatchHistoryEntry.NO_RESULT, 0, MatchHistoryEntry.REFUNDED),
        new("s6", Start - (Day * 2), "dora", MatchHistory.PENALTY, MatchHistoryEntry.NO_RESULT, 0, MatchHistoryEntry.DISPUTED),
        new("s7", Start - (Day * 3), "ann_k", MatchHistory.PENALTY, MatchHistoryEntry.WON, 100, MatchHistoryEntry.SETTLED),
        new("s8", Start - (Day * 4), "eve", MatchHistory.PENALTY, MatchHistoryEntry.LOST, -100, MatchHistoryEntry.SETTLED),
        new("s9", Start - (Day * 6), "bob", MatchHistory.PENALTY, MatchHistoryEntry.WON, 100, MatchHistoryEntry.SETTLED),
    ];
}
