using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;


/// <summary>
/// The one signed-in user of the stake platform, per device: name, server id, balance and a few
/// pass-through credentials. Kept between launches: texts in the settings store, credentials only
/// in the secure store. No credential value is ever logged.
/// </summary>
public sealed class WGPOrvoWalletUser
{
    public const string KEY_USER_NAME = "username";
    public const string KEY_USER_ID = "user_id";
    public const string KEY_ADDRESS = "address";
    public const string KEY_DEPOSIT = "deposit";
    public const string KEY_USER_PASSWORD = "userpassword";
    public const string KEY_PASSWORD = "password";
    public const string KEY_PRIVATE_KEY = "privateKey";

    private static readonly DeviceSlot<WGPOrvoWalletUser> s_user = new(() => new WGPOrvoWalletUser());

    private string m_name = string.Empty;
    private string m_userPass = string.Empty;
    private string m_serverPass = string.Empty;
    private string m_userId = string.Empty;
    private string m_key = string.Empty;
    private string m_addr = string.Empty;
    private float m_deposit;
    private string m_eth = string.Empty;
    private string m_orv = string.Empty;

    public static string m_userName { get => U.m_name; set => U.m_name = value ?? string.Empty; }

    public static string m_userPassword { get => U.m_userPass; set => U.m_userPass = value ?? string.Empty; }

    public static string m_severPassword { get => U.m_serverPass; set => U.m_serverPass = value ?? string.Empty; }

    public static string m_id { get => U.m_userId; set => U.m_userId = value ?? string.Empty; }

    public static string m_privateKey { get => U.m_key; set => U.m_key = value ?? string.Empty; }

    public static string m_address { get => U.m_addr; set => U.m_addr = value ?? string.Empty; }

    public static float m_balance { get => U.m_deposit; set => U.m_deposit = value; }

    /// <summary>Blockchain balances as the server gives them; not stored.</summary>
    public static string m_bc_eth { get => U.m_eth; set => U.m_eth = value ?? string.Empty; }

    public static string m_bc_orv { get => U.m_orv; set => U.m_orv = value ?? string.Empty; }

    private static WGPOrvoWalletUser U => s_user.Value;

    /// <summary>Reads the seven stored fields; absent keys give empty texts and 0.</summary>
    public static void Load()
    {
        var device = DeviceContext.Current;
        var settings = device.Settings;
        m_userName = settings.GetString(KEY_USER_NAME, string.Empty);
        m_id = settings.GetString(KEY_USER_ID, string.Empty);
        m_address = settings.GetString(KEY_ADDRESS, string.Empty);
        m_balance = settings.GetFloat(KEY_DEPOSIT, 0);
        var secure = device.Secure;
        m_userPassword = secure.Get(KEY_USER_PASSWORD) ?? string.Empty;
        m_severPassword = secure.Get(KEY_PASSWORD) ?? string.Empty;
        m_privateKey = secure.Get(KEY_PRIVATE_KEY) ?? string.Empty;
    }

    /// <summary>Stores the seven fields and makes both stores durable.</summary>
    public static void Save()
    {
        var device = DeviceContext.Current;
        var settings = device.Settings;
        settings.SetString(KEY_USER_NAME, m_userName);
        settings.SetString(KEY_USER_ID, m_id);
        settings.SetString(KEY_ADDRESS, m_address);
        settings.SetFloat(KEY_DEPOSIT, m_balance);
        settings.Save();
        var secure = device.Secure;
        var stored = Keep(secure, KEY_USER_PASSWORD, m_userPassword)
            & Keep(secure, KEY_PASSWORD, m_severPassword)
            & Keep(secure, KEY_PRIVATE_KEY, m_privateKey);
        if (!stored)
        {
            Log.Warning(nameof(WGPOrvoWalletUser), "the credentials could not all be stored");
        }
    }

    // An empty secret is no secret: the key is removed rather than stored empty.
    private static bool Keep(Engine.Services.ISecureStore secure, string key, string value) =>
        value.Length == 0 ? secure.Delete(key) : secure.Set(key, value);

    /// <summary>True when name, password, id and server password are all known.</summary>
    public static bool IsUserSignUp() =>
        m_userName.Length > 0 && m_userPassword.Length > 0 && m_id.Length > 0 && m_severPassword.Length > 0;

    /// <summary>The nickname under which the player is shown in a room: "{0}_{1}".</summary>
    public static string GetNetUserName() => NetName.Of(m_userName, m_id);

    public const string CANNOT_GET_INFO = "Cannot get your information!";
    public const string USERNAME_NOT_FOUND = "username not found";
    public const string ID_NOT_FOUND = "_id not found";
    public const string ETH_NOT_FOUND = "eth not found";
    public const string ORV_NOT_FOUND = "orv not found";

    /// <summary>
    /// Reads a user reply of the game server into the signed-in user. Fields read before a missing member
    /// keep their new values; missing blockchain balances are an error only when asked for.
    /// </summary>
    public static bool GetUser(string jsonFromSever, out string outErr, bool blockChainInfo)
    {
        outErr = string.Empty;
        if (JsonHelper.TryParse(jsonFromSever, out var root) && JsonHelper.ToJsonText(root) == "null")
        {
            outErr = CANNOT_GET_INFO;
            return false;
        }

        if (WGPHandler.EnvelopeFailed(jsonFromSever, out var data, out outErr))
        {
            return false;
        }

        var ok = WGPHandler.TryText(data, KEY_USER_NAME, out var name);
        m_userName = name;
        Log.Info(nameof(WGPOrvoWalletUser), "username: " + name);
        if (!ok)
        {
            outErr = USERNAME_NOT_FOUND;
            return false;
        }

        ok = WGPHandler.TryText(data, WGPHandler._id, out var id);
        m_id = id;
        Log.Info(nameof(WGPOrvoWalletUser), "_id: " + id);
        if (!ok)
        {
            outErr = ID_NOT_FOUND;
            return false;
        }

        m_balance = JsonHelper.MemberFloat(data, KEY_DEPOSIT, 0);
        Log.Info(nameof(WGPOrvoWalletUser), "deposit: " + m_balance.ToString(CultureInfo.InvariantCulture));
        if (!blockChainInfo)
        {
            // Not asked for, but shown when the reply carries them; absent ones stay as they were.
            if (WGPHandler.TryText(data, WGPHandler._eth, out var ethShown))
            {
                m_bc_eth = ethShown;
            }

            if (WGPHandler.TryText(data, WGPHandler._orv, out var orvShown))
            {
                m_bc_orv = orvShown;
            }

            return true;
        }

        ok = WGPHandler.TryText(data, WGPHandler._eth, out var eth);
        m_bc_eth = eth;
        Log.Info(nameof(WGPOrvoWalletUser), "eth: " + eth);
        if (!ok)
        {
            outErr = ETH_NOT_FOUND;
            return false;
        }

        ok = WGPHandler.TryText(data, WGPHandler._orv, out var orv);
        m_bc_orv = orv;
        Log.Info(nameof(WGPOrvoWalletUser), "orv: " + orv);
        if (!ok)
        {
            outErr = ORV_NOT_FOUND;
            return false;
        }

        return true;
    }

    /// <summary>Splits a room nickname into user name and id (see <see cref="NetName.Split"/>).</summary>
    public static bool GetUserNameAndIDFronNetUser(string netUserNickName, out string userName, out string userID) =>
        NetName.Split(netUserNickName, out userName, out userID);
}
