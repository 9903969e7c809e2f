using System.Globalization;
using System.Text.Json.Nodes;

namespace KickDuel.PlatformServer.Accounts;

/// <summary>One account as the routes show it.</summary>
internal sealed record UserRow(string Id, string UserName, long Balance)
{
    /// <summary>The user record: "_id", "username", "eth" and "orv" as texts, "deposit" as a number.</summary>
    public JsonObject ToJson() => new()
    {
        ["_id"] = Id,
        ["username"] = UserName,
        ["eth"] = "0",
        ["orv"] = Balance.ToString(CultureInfo.InvariantCulture),
        ["deposit"] = Balance,
    };
}
