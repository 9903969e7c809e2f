namespace KickDuel.Game.StakeClient;

/// <summary>The requests of the game server, in the order of their path texts (see <see cref="WGPHandler.l_apiName"/>).</summary>
public enum API
{
    Signup = 0,
    Login = 1,
    CreateWallet = 2,
    Faucet = 3,
    Withdraw = 4,
    Deposit = 5,
    Gametypes = 6,
    Playgame = 7,
    Endgame = 8,
    GetBalance = 9,
    GetHistory = 10,
    GetGameInfo = 11,
    GetUserInfo = 12,
    UpdateDeviceLogin = 13,
    EndPlayIntent = 14,
}
