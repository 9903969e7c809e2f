namespace KickDuel.Game.StakeClient;

/// <summary>Why the balance check did not let the player into matchmaking.</summary>
public enum FAILED
{
    NONE = 0,
    NETWORK = 1,
    NOT_ENOUGH_COIN = 2,
}
