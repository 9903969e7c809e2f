/*
 * Reads a user reply into the static properties of the signed-in user, which belong to the current
 * device. After the null and envelope checks it takes name, id, deposit and the two blockchain
 * balances in turn, returning at the first required member that is missing. Nothing is written to
 * the stores here; that takes a separate call to Save.
 */
using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Game.StakeClient;

public sealed partial class WGPOrvoWalletUser
{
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
        // A body that is just the JSON literal null gets its own message, so it is tested before
        // the envelope; text that doesn't parse falls through to the envelope check.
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
        // Assigned before ok is tested, so a failed lookup also replaces the previous name.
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

        // A missing deposit is no error: the balance becomes 0, even if it was 12.5 before.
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

        // Unlike the optional branch above, this one overwrites the old balance even when the
        // member is missing, and a missing eth returns before orv is read.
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
}
