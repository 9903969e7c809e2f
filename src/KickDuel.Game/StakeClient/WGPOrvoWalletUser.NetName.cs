namespace KickDuel.Game.StakeClient;

public sealed partial class WGPOrvoWalletUser
{
    /// <summary>
    /// Splits a nickname "{0}_{1}" at its last underscore, so a user name may contain underscores and
    /// the id may not. False, with two empty texts, when there is none or it comes first.
    /// </summary>
    public static bool GetUserNameAndIDFronNetUser(string netUserNickName, out string userName, out string userID)
    {
        userName = string.Empty;
        userID = string.Empty;
        var i = netUserNickName?.LastIndexOf('_') ?? -1;
        if (i <= 0)
        {
            return false;
        }

        userName = netUserNickName![..i];
        userID = netUserNickName[(i + 1)..];
        return true;
    }
}
