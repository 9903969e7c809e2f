using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.StakeClient;

/// <summary>The match records a room's players make, the same on both devices.</summary>
public static class MatchRecords
{
    /// <summary>The record of the current room's match, master first (see the overload).</summary>
    public static WGPMatchInfo GetMatchInfo(this MGNWGameManager registry, string matchID) => registry.GetMatchInfo(matchID, MultiplayerService.IsMasterClient());

    /// <summary>
    /// The record of a match: the room's master first on both devices, so both build the same record.
    /// A player whose entity is missing reads as "null".
    /// </summary>
    public static WGPMatchInfo GetMatchInfo(this MGNWGameManager registry, string matchID, bool isMasterClient)
    {
        var master = isMasterClient ? registry.LocalPlayer : registry.OppPlayer;
        var other = isMasterClient ? registry.OppPlayer : registry.LocalPlayer;
        return new WGPMatchInfo
        {
            MatchID = matchID,
            Player1 = UserIdOf(master),
            Player2 = UserIdOf(other),
            Winner = WGPMatchInfo.NONE,
            IsClosed = false,
        };
    }

    private static string UserIdOf(MGPlayerEntity? player) =>
        player is null ? WGPMatchInfo.NONE : player.WGPUserInfo.UserID;

    /// <summary>
    /// The other device's record of the match: the room's master (the only other player here) is player 1,
    /// this player is player 2. The master's id comes from its room nickname, the entities fill what that lacks.
    /// </summary>
    public static WGPMatchInfo MatchRecordFromRoom(string matchID)
    {
        var record = MGNWGameManager.I.GetMatchInfo(matchID, false);
        var others = MultiplayerService.GetOtherPlayers();
        if (others.Length > 0 && WGPOrvoWalletUser.GetUserNameAndIDFronNetUser(others[0].NickName, out _, out var masterId))
        {
            record.Player1 = masterId;
        }

        if (record.Player2 == WGPMatchInfo.NONE
            && WGPOrvoWalletUser.GetUserNameAndIDFronNetUser(MultiplayerService.GetLocalNickName(), out _, out var mine))
        {
            record.Player2 = mine;
        }

        return record;
    }
}
