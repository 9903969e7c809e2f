using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Framework;


/// <summary>
/// Game-wide constants and the few values set at run time. The run-time values are per device.
/// </summary>
public static class GameConfig
{
    public const float GameTime = 90.0f;
    public const int PLAYER_TTL = 5000;
    public const float TimeOut = 250000.0f;
    public const int TOUCH_FULL_BAR_NUMBER = 20;
    public const byte MAXPLAYER = 2;
    public const float BACKGROUNDTIMEOUT = 5.0f;
    public const float MAXBACKGROUNDTIMEOUT = 7.5f;
    public const string UID_GAME = "3";

    private static readonly DeviceSlot<bool> s_autoPlay = new();
    private static readonly DeviceSlot<float> s_tokenPerMatch = new(() => 100.0f);
    private static readonly DeviceSlot<string> s_gameTypeId = new(() => "5a38e8a93520de0ae28045d9");
    private static readonly DeviceSlot<string?> s_gameServerToken = new();

    /// <summary>When on, the UI controller presses Play by itself once.</summary>
    public static bool autoPlay
    {
        get => s_autoPlay.Value;
        set => s_autoPlay.Value = value;
    }

    public static float TOKEN_PER_MATCH
    {
        get => s_tokenPerMatch.Value;
        set => s_tokenPerMatch.Value = value;
    }

    public static string GAMETYPE_ID
    {
        get => s_gameTypeId.Value;
        set => s_gameTypeId.Value = value;
    }

    /// <summary>Access token of the game server's requests; never logged.</summary>
    public static string? GAMESERVER_TOKEN
    {
        get => s_gameServerToken.Value;
        set => s_gameServerToken.Value = value;
    }

    // Where the game server is. Deployment settings per device; the defaults reach the server that the game starts beside itself on this machine.
    public const string DEFAULT_BASE_URL = "http://127.0.0.1:5080/api/v1/";
    public const string DEFAULT_WALLET_APP_BUNDLE_ID = "org.kickduel.wallet";
    public const string DEVICE_PATH = "device";

    private static readonly DeviceSlot<string> s_baseUrl = new(() => DEFAULT_BASE_URL);
    private static readonly DeviceSlot<string?> s_deviceUpdateUrl = new();
    private static readonly DeviceSlot<string?> s_orvUrl = new();
    private static readonly DeviceSlot<string> s_walletAppBundleID = new(() => DEFAULT_WALLET_APP_BUNDLE_ID);

    /// <summary>
    /// The game server's base address; every request path is appended to it directly, so it always ends in "/".
    /// A non-loopback address must be https (the client refuses to send anything else over plain http).
    /// </summary>
    public static string BASE_URL
    {
        get => s_baseUrl.Value;
        set => s_baseUrl.Value = WithSlash(value);
    }

    /// <summary>The device-registration endpoint; follows <see cref="BASE_URL"/> unless set.</summary>
    public static string DEVICE_UPDATE_URL
    {
        get => s_deviceUpdateUrl.Value ?? BASE_URL + DEVICE_PATH;
        set => s_deviceUpdateUrl.Value = string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    /// <summary>The platform's web page (the server's root page); follows <see cref="BASE_URL"/> unless set.</summary>
    public static string ORV_URL
    {
        get => s_orvUrl.Value ?? RootOf(BASE_URL);
        set => s_orvUrl.Value = string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    /// <summary>The sign-up page is the platform's page.</summary>
    public static string SIGNUP_URL => ORV_URL;

    /// <summary>Package identifier of the wallet app.</summary>
    public static string walletAppBundleID
    {
        get => s_walletAppBundleID.Value;
        set => s_walletAppBundleID.Value = string.IsNullOrWhiteSpace(value) ? DEFAULT_WALLET_APP_BUNDLE_ID : value.Trim();
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsServerAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Points the device at a game server: the base address, and the addresses that follow it.</summary>
    public static void UsePlatformUrl(string baseUrl)
    {
        if (!IsServerAddress(baseUrl?.Trim()))
        {
            throw new ArgumentException($"the platform address \"{baseUrl}\" is not an absolute http(s) address", nameof(baseUrl));
        }

        BASE_URL = baseUrl!;
        s_deviceUpdateUrl.Value = null;
        s_orvUrl.Value = null;
    }

    private static string WithSlash(string? url)
    {
        var text = (url ?? string.Empty).Trim();
        return text.Length == 0 || text.EndsWith('/') ? text : text + "/";
    }

    private static string RootOf(string baseUrl) =>
        Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) + "/" : baseUrl;
}
