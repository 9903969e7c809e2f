using KickDuel.Game.Framework;

namespace KickDuel.Game.Games.Penalty;

/// <summary>The computer's platform in a practice: nobody is signed in and no match is ever staked.</summary>
public sealed class ComputerPlatform : IMatchPlatform
{
    public string UserName => string.Empty;

    public string UserId => string.Empty;

    public void LoadSignedInUser()
    {
    }

    public void MatchStarted(string matchID)
    {
    }

    public void MatchIdFromRoom(string matchID)
    {
    }
}
