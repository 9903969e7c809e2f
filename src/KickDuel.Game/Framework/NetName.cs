namespace KickDuel.Game.Framework;

/// <summary>A player's room nickname: the platform user name and id as "{0}_{1}".</summary>
public static class NetName
{
    public static string Of(string userName, string userId) => userName + "_" + userId;

    /// <summary>
    /// Splits a nickname "{0}_{1}" at its last underscore, so a user name may contain underscores and
    /// the id may not. False, with two empty texts, when there is none or it comes first.
    /// </summary>
    public static bool Split(string netUserNickName, out string userName, out string userID)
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
