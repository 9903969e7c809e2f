namespace KickDuel.Game.Framework;

/// <summary>Matchmaking state of the connection manager.</summary>
public enum CONNECT_STATE
{
    INVALID = -1,
    FINDING_ROOM = 0,
    CREATE_ROOM = 1,
    WAITING_OPP = 2,
    DONE = 3,
}
