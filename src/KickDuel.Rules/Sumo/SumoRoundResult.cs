namespace KickDuel.Rules.Sumo;

/// <summary>A sumo round's decision between two players, named by the order they were given in.</summary>
public enum SumoRoundResult
{
    FirstWins = 0,
    SecondWins = 1,

    /// <summary>Equal finish times (also neither finished): both score, so neither wins the round.</summary>
    Both = 2,
}
