namespace KickDuel.Game.Shell;

/// <summary>The remote call of a fighter player; its name is its handler's, which is also the name on the wire.</summary>
public static class FighterCalls
{
    /// <summary>A player's tap count for its bound fighter (int).</summary>
    public const string TapCount = nameof(FighterPlayer.GetTapCountFromOpp);
}
