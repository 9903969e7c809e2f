namespace KickDuel.Game.Framework;

/// <summary>Which of the two players pressed Ready for the coming round.</summary>
public struct ReadyState
{
    public bool localPlayer;
    public bool oppPlayer;

    public readonly bool Ready => localPlayer && oppPlayer;
}
