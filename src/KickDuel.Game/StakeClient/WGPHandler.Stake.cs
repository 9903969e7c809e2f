using KickDuel.Game.Shell;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The stake flow's own requests: the same routes and fields as the popups' requests, each with its own
/// reply listener, so several can be in flight beside whatever holds the shared slot.
/// </summary>
public sealed partial class WGPHandler
{
    /// <summary>Registers a match under a registration key; the same key finds the same match again.</summary>
    public void RegisterMatch(string player1, string player2, string requestId, string? pairTicket, HandleResultListener onReply)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new(_gameTypeId, GameConfig.GAMETYPE_ID),
            new(_player1, player1),
            new(_player2, player2),
            new(_amount, Amount(GameConfig.TOKEN_PER_MATCH)),
            new(_requestId, requestId),
        };
        if (!string.IsNullOrEmpty(pairTicket))
        {
            fields.Add(new(_pairTicket, pairTicket));
        }

        Post(API.Playgame, GetAddressWithAPI(API.Playgame), fields, true, onReply);
    }

    public void ReportMatch(string gameID, string winner, HandleResultListener onReply) =>
        Post(API.Endgame, GetAddressWithAPI(API.Endgame), [new(_gameId, gameID), new(_winner, winner)], true, onReply);

    /// <summary>The balance check, which also opens (or renews) the play intent for this game type's stake.</summary>
    public void CheckBalance(string userID, HandleResultListener onReply) =>
        Get(API.GetBalance, WithId(API.GetBalance, userID) is { } url ? url + StakeQuery() : null, true, onReply: onReply);
}
