using System.Collections.Immutable;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The game's one client of the game server. Each request runs as a timed sequence owned by this
/// service, so it completes across screen changes, and its outcome goes to the one result listener
/// installed at completion time. Stopping the service's sequences (sign-out) abandons what is in flight.
/// A request refused on this device (no access token, an id that may not go into an address, plain http
/// to another host) arrives a frame later as a reply with the envelope {"error":true,"data":reason}, so
/// callers show the reason as they show a server's, and "Network error" keeps meaning the network.
/// </summary>
public sealed partial class WGPHandler : MGSingleton<WGPHandler>
{
    public const string _username = "username";
    public const string _password = "password";
    public const string _userPassword = "userpassword";
    public const string _user_id = "user_id";
    public const string _id = "_id";
    public const string _amount = "amount";
    public const string _rawData = "rawData";
    public const string _gameTypeId = "gameTypeId";
    public const string _roomId = "roomId";
    public const string _player1 = "player1";
    public const string _player2 = "player2";
    public const string _gameId = "gameId";
    public const string _winner = "winner";
    public const string _privateKey = "privateKey";
    public const string _address = "address";
    public const string _balance = "deposit";
    public const string _status = "status";
    public const string _eth = "eth";
    public const string _orv = "orv";
    public const string _null = "null";
    public const string _deviceID = "device_id";
    public const string _appID = "app_id";
    public const string _accessToken = "accessToken";
    public const string _xHeaderToken = "x-access-token";
    public const string _codeVerifier = "code_verifier";
    public const string _requestId = "requestId";
    public const string _pairTicket = "pairTicket";

    /// <summary>The game's own link, sent as the app id of the device registration.</summary>
    public const string APP_LINK = "kickduel://kickduel";

    public const string NOT_FOUND_DATA = "Not found data";
    public const string NOT_SIGNED_IN = "Not signed in";
    public const string BAD_IDENTIFIER = "Invalid identifier";
    public const string NOT_HTTPS = "The game server address must use https";
    public const string BAD_ADDRESS = "The game server address is not valid";
    public const string UPDATE_DEVICE_FAILED = "UpdateDeviceLogin Failed";

    /// <summary>The path of each request after the base address, indexed by API.</summary>
    public static readonly ImmutableArray<string> l_apiName =
    [
        "signup",
        "login/callback-server",
        "create-wallet",
        "faucet",
        "withdraw",
        "deposit",
        "gametypes",
        "playgame",
        "endgame",
        "get-balance/",
        "get-history/",
        "get-gameinfo/",
        "user/me",
        "/api/v1/device/:deviceid",
        "play-intent/end",
    ];

    /// <summary>The one result listener; assignment replaces the previous one, null drops replies.</summary>
    public HandleResultListener? m_handleResultListener;

    /// <summary>Set by <see cref="UpdateUserInfo"/>: the next user-info completion refreshes the signed-in user.</summary>
    public bool m_autoUpdate;

    public static string GetAPIName(API a) => l_apiName[(int)a];

    public static string GetAddressWithAPI(API a) => string.Concat(Framework.GameConfig.BASE_URL, GetAPIName(a));

    /// <summary>The delivery step: the listener set at this moment, if any, gets the outcome.</summary>
    public void HandleResult(API apiMode, bool success, string jsonResult)
    {
        if (m_handleResultListener is { } listener)
        {
            Deliver(listener, apiMode, success, jsonResult);
        }
    }

    private static void Deliver(HandleResultListener listener, API apiMode, bool success, string jsonResult)
    {
        try
        {
            listener(apiMode, success, jsonResult);
        }
        catch (Exception e)
        {
            Log.Error(nameof(WGPHandler), $"result listener of {apiMode} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
