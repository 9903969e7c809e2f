namespace KickDuel.Game.Framework;

/// <summary>Which of the two players pressed Ready for the coming round.</summary>
public struct ReadyState
{
    /// <summary>This device's player pressed Ready.</summary>
    public bool localPlayer;
    /// <summary>The opponent pressed Ready.</summary>
    public bool oppPlayer;

    public readonly bool Ready => localPlayer && oppPlayer;
}
