using System.Text.Json;

namespace KickDuel.Game.Testing;

/// <summary>The fields of a device's match report that the simulation and the bot both print.</summary>
public static class DeviceOutcomeJson
{
    /// <summary>Writes player, opponent, rounds played, both players' round wins, the result, the balances (when read) and the rounds.</summary>
    public static void WriteFields(Utf8JsonWriter json, DeviceOutcome o)
    {
        json.WriteString("player", o.Player);
        json.WriteString("opponent", o.Opponent);
        json.WriteNumber("roundsPlayed", o.Rounds.Count);
        json.WriteNumber("playerRoundWins", o.PlayerWins);
        json.WriteNumber("opponentRoundWins", o.OpponentWins);
        if (o.Result is { } result)
        {
            json.WriteString("result", result.ToString());
        }
        else
        {
            json.WriteNull("result");
        }

        if (o.BalanceBefore is { } before && o.BalanceAfter is { } after)
        {
            json.WriteNumber("balanceBefore", before);
            json.WriteNumber("balanceAfter", after);
        }

        if (o.Refereed is { } refereed)
        {
            json.WriteBoolean("refereed", refereed);
        }

        if (o.DroppedRequests is { } dropped)
        {
            json.WriteNumber("droppedRequests", dropped);
        }

        json.WriteStartArray("rounds");
        foreach (var r in o.Rounds)
        {
            json.WriteStartObject();
            json.WriteNumber("round", r.Round);
            json.WriteBoolean("masterKicked", r.MasterKicked);
            json.WriteNumber("masterWins", r.MasterWins);
            json.WriteNumber("otherWins", r.OtherWins);
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }
}
