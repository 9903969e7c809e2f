namespace KickDuel.PlatformServer.Matches;

internal sealed partial class MatchStore
{
    /// <summary>Told of each match this process closes: (state, settled by). Runs inside the write, before its commit.</summary>
    public Action<string, string>? Closed { get; set; }
}
