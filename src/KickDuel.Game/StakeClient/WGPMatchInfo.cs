namespace KickDuel.Game.StakeClient;

/// <summary>A staked match as the device keeps it; "null" stands for an unset text.</summary>
public sealed class WGPMatchInfo
{
    public const string NONE = "null";

    public string GameTypeId { get; set; } = NONE;

    public string MatchID { get; set; } = NONE;

    public string Player1 { get; set; } = NONE;

    public string Player2 { get; set; } = NONE;

    public bool IsClosed { get; set; }

    public string Winner { get; set; } = NONE;
}
