using KickDuel.Game.Framework;

namespace KickDuel.Game.Testing;

/// <summary>What one device saw of a whole match: its rounds, both players' round wins and its result.</summary>
public sealed record DeviceOutcome(string Device, string Player, string Opponent, IReadOnlyList<RoundRecord> Rounds, int PlayerWins, int OpponentWins, MatchResult? Result)
{
    /// <summary>The player's platform balance before the match, when a staked run read it.</summary>
    public decimal? BalanceBefore { get; init; }

    /// <summary>The player's platform balance once the match was settled, when a staked run read it.</summary>
    public decimal? BalanceAfter { get; init; }

    /// <summary>Whether the room's referee settled the staked match, when a staked run read its record.</summary>
    public bool? Refereed { get; init; }

    /// <summary>Registrations and reports lost on the way to the platform in a run with faults (both devices).</summary>
    public int? DroppedRequests { get; init; }
}
