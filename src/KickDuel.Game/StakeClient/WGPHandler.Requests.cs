using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The requests. Each returns at once; the outcome reaches the listener later. Every request carries the
/// access token when one is known; those that act on an account fail locally ("Not signed in") without one.
/// </summary>
public sealed partial class WGPHandler
{
    public void UserSignUp(string userName, string password) =>
        Post(API.Signup, GetAddressWithAPI(API.Signup), [new(_username, userName ?? string.Empty), new(_password, password ?? string.Empty)], false);

    public void UserLogin(string userName, string password) =>
        Post(API.Login, GetAddressWithAPI(API.Login), [new(_username, userName ?? string.Empty), new(_password, password ?? string.Empty)], false);

    /// <summary>Exchanges the login page's code for a server access token; the verifier proves this client opened the page.</summary>
    public void LoginByToken(string accessToken, string? codeVerifier = null)
    {
        var fields = new List<KeyValuePair<string, string>> { new(_accessToken, accessToken ?? string.Empty) };
        if (!string.IsNullOrEmpty(codeVerifier))
        {
            fields.Add(new(_codeVerifier, codeVerifier));
        }

        Post(API.Login, GetAddressWithAPI(API.Login), fields, false);
    }

    /// <summary>Free tokens; <paramref name="onReply"/>, when given, gets this request's outcome besides the listener in the slot.</summary>
    public void UserFaucet(string userID, HandleResultListener? onReply = null) =>
        Send(API.Faucet, GetAddressWithAPI(API.Faucet), [new(_user_id, userID ?? string.Empty)], true, false, onReply);

    public void UserWithdraw(string userID, float amount) =>
        Post(API.Withdraw, GetAddressWithAPI(API.Withdraw), [new(_user_id, userID ?? string.Empty), new(_amount, Amount(amount))], true);

    public void UserDeposit(string userID, float amount, string rawData) =>
        Post(API.Deposit, GetAddressWithAPI(API.Deposit), [new(_user_id, userID ?? string.Empty), new(_amount, Amount(amount)), new(_rawData, rawData ?? string.Empty)], true);

    public void GetGametype() => Get(API.Gametypes, GetAddressWithAPI(API.Gametypes), false);

    /// <summary>
    /// Registers a match; the local (master) player is player 1. The room name is not sent: the room server's
    /// pair ticket names the room. The same <paramref name="requestId"/> again answers the match it registered.
    /// With <paramref name="onReply"/> the reply goes there, not to the shared listener slot.
    /// </summary>
    public void UserPlaygame(string gameTypeId, string roomId, string player1, string player2, float amount, string? requestId = null, string? pairTicket = null, HandleResultListener? onReply = null)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new(_gameTypeId, gameTypeId ?? string.Empty), new(_player1, player1 ?? string.Empty), new(_player2, player2 ?? string.Empty), new(_amount, Amount(amount)),
        };
        if (!string.IsNullOrEmpty(requestId))
        {
            fields.Add(new(_requestId, requestId));
        }

        if (!string.IsNullOrEmpty(pairTicket))
        {
            fields.Add(new(_pairTicket, pairTicket));
        }

        Post(API.Playgame, GetAddressWithAPI(API.Playgame), fields, true, onReply);
    }

    /// <summary>Withdraws the consent to be staked that the last balance check gave.</summary>
    public void UserEndPlayIntent() => Post(API.EndPlayIntent, GetAddressWithAPI(API.EndPlayIntent), [], true);

    public void UserEndGame(string gameID, string winner, HandleResultListener? onReply = null)
    {
        Log.Info(nameof(WGPHandler), "UserEndGame " + gameID + " " + winner);
        Post(API.Endgame, GetAddressWithAPI(API.Endgame), [new(_gameId, gameID ?? string.Empty), new(_winner, winner ?? string.Empty)], true, onReply);
    }

    /// <summary>The balance; the check is also the consent to be staked for this game type and stake.</summary>
    public void UserGetBalance(string userID, HandleResultListener? onReply = null) =>
        Get(API.GetBalance, WithId(API.GetBalance, userID) is { } url ? url + StakeQuery() : null, true, onReply: onReply);

    /// <summary>The user's matches, newest first; with <paramref name="onReply"/> the reply goes there, not to the shared slot.</summary>
    public void UserGetHistory(string userID, HandleResultListener? onReply = null) => Get(API.GetHistory, WithId(API.GetHistory, userID), true, onReply: onReply);

    public void UserGetMatchInfo(string matchID) => Get(API.GetGameInfo, WithId(API.GetGameInfo, matchID), true);

    /// <summary>The user record by id: the id is appended to "user/me" directly.</summary>
    public void GetUserInfo(string userID) => Get(API.GetUserInfo, WithId(API.GetUserInfo, userID), true, byId: true);

    /// <summary>The signed-in user's own record.</summary>
    public void GetUserProfile() => Get(API.GetUserInfo, GetAddressWithAPI(API.GetUserInfo), true);

    /// <summary>Registers this device with its identifier; without one nothing is sent and the listener is not called.</summary>
    public void UserUpdateDevice()
    {
        var deviceId = Device.DeviceId.Value;
        Log.Info(nameof(WGPHandler), "deviceID: " + deviceId);
        if (string.IsNullOrEmpty(deviceId))
        {
            MGInformUI.I?.ShowText(UPDATE_DEVICE_FAILED, 1.5f, false);
            return;
        }

        Post(API.UpdateDeviceLogin, GameConfig.DEVICE_UPDATE_URL, [new(_deviceID, deviceId), new(_appID, APP_LINK)], false);
    }

    /// <summary>Asks the platform to open its web page.</summary>
    public void GotoORVPage() => Device.Browser.Open(GameConfig.ORV_URL);

    /// <summary>Silent refresh of the signed-in user from the profile request.</summary>
    public void UpdateUserInfo()
    {
        if (string.IsNullOrEmpty(WGPOrvoWalletUser.m_userName))
        {
            return;
        }

        m_autoUpdate = true;
        GetUserProfile();
    }

    private void AfterUserInfo(bool success, string jsonResult, bool byId)
    {
        if (!m_autoUpdate)
        {
            return;
        }

        if (!success)
        {
            Log.Info(nameof(WGPHandler), "Network error");
        }
        else
        {
            WGPOrvoWalletUser.GetUser(jsonResult, out var err, byId);
            Log.Info(nameof(WGPHandler), err);
        }

        m_autoUpdate = false;
    }

    private static string StakeQuery() =>
        "?gameTypeId=" + Uri.EscapeDataString(GameConfig.GAMETYPE_ID) + "&amount=" + Uri.EscapeDataString(Amount(GameConfig.TOKEN_PER_MATCH));

    /// <summary>Amounts go out as invariant decimal text ("100", "99.5").</summary>
    private static string Amount(float amount) => amount.ToString(CultureInfo.InvariantCulture);
}
