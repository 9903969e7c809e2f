using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using KickDuel.Engine.Services;

namespace KickDuel.Game.StakeClient;


/// <summary>The persisted form of the pending-match store: the records in list order.</summary>
public sealed class WGPSaveData
{
    /// <summary>The stored match records, in the order they were added.</summary>
    public List<WGPMatchInfo> m_pendingMatchs = [];

    /// <summary>Empties <paramref name="to"/>'s list, then appends a new copy of each record of <paramref name="from"/>, in order.</summary>
    public static void Copy(WGPSaveData from, WGPSaveData to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var copies = from.m_pendingMatchs.Select(m => m.Clone()).ToList();
        to.m_pendingMatchs.Clear();
        to.m_pendingMatchs.AddRange(copies);
    }

    // The file's encoding: one UTF-8 JSON object, {"version": 2, "m_pendingMatchs": [records]}. Reading is strict, so a damaged file is recognised instead of half loaded. A version 1 file (six fields, no step) is still read: its step follows from what it kept.
    public const int VERSION = 2;

    private const int FIRST_VERSION = 1;

    private const string KEY_VERSION = "version";
    private const string KEY_LIST = "m_pendingMatchs";

    public byte[] ToBytes()
    {
        var list = new JsonArray();
        foreach (var m in m_pendingMatchs)
        {
            list.Add(new JsonObject
            {
                [nameof(WGPMatchInfo.GameTypeId)] = m.GameTypeId,
                [nameof(WGPMatchInfo.MatchID)] = m.MatchID,
                [nameof(WGPMatchInfo.Player1)] = m.Player1,
                [nameof(WGPMatchInfo.Player2)] = m.Player2,
                [nameof(WGPMatchInfo.IsClosed)] = m.IsClosed,
                [nameof(WGPMatchInfo.Winner)] = m.Winner,
                [nameof(WGPMatchInfo.Step)] = m.Step.ToString(),
                [nameof(WGPMatchInfo.RequestId)] = m.RequestId,
                [nameof(WGPMatchInfo.Holder)] = m.Holder,
            });
        }

        var root = new JsonObject { [KEY_VERSION] = VERSION, [KEY_LIST] = list };
        return Encoding.UTF8.GetBytes(JsonHelper.ToJsonText(root));
    }

    /// <summary>The stored object, or null (with the reason) when the bytes are not one.</summary>
    public static WGPSaveData? FromBytes(byte[] bytes, out string reason)
    {
        reason = string.Empty;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            reason = "not JSON";
            return null;
        }

        var version = root is JsonObject o ? JsonHelper.MemberInt(o, KEY_VERSION, -1) : -1;
        if (root is not JsonObject obj || version is not (VERSION or FIRST_VERSION) || obj[KEY_LIST] is not JsonArray list)
        {
            reason = "not a pending-match list of this version";
            return null;
        }

        var data = new WGPSaveData();
        foreach (var item in list)
        {
            if (ReadRecord(item, version) is not { } record)
            {
                reason = "a record is damaged";
                return null;
            }

            data.m_pendingMatchs.Add(record);
        }

        return data;
    }

    private static WGPMatchInfo? ReadRecord(JsonNode? item, int version)
    {
        if (item is not JsonObject obj
            || !Text(obj, nameof(WGPMatchInfo.GameTypeId), out var gameType)
            || !Text(obj, nameof(WGPMatchInfo.MatchID), out var matchId)
            || !Text(obj, nameof(WGPMatchInfo.Player1), out var player1)
            || !Text(obj, nameof(WGPMatchInfo.Player2), out var player2)
            || !Text(obj, nameof(WGPMatchInfo.Winner), out var winner)
            || obj[nameof(WGPMatchInfo.IsClosed)] is not JsonValue closed
            || closed.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
        {
            return null;
        }

        var record = new WGPMatchInfo
        {
            GameTypeId = gameType,
            MatchID = matchId,
            Player1 = player1,
            Player2 = player2,
            IsClosed = closed.GetValue<bool>(),
            Winner = winner,
        };
        if (version == FIRST_VERSION)
        {
            // A winner was written at the start (the concession) or at the end (the result): either way it is reported.
            record.Step = record.IsClosed ? StakeStep.Settled : winner != WGPMatchInfo.NONE ? StakeStep.Reported : StakeStep.Registered;
            return record;
        }

        if (!Text(obj, nameof(WGPMatchInfo.Step), out var step) || !Enum.TryParse<StakeStep>(step, out var parsed) || !Enum.IsDefined(parsed)
            || !Text(obj, nameof(WGPMatchInfo.RequestId), out var requestId))
        {
            return null;
        }

        record.Step = parsed;
        record.RequestId = requestId;

        // Added later than the step: a record without it belongs to no live window.
        if (obj[nameof(WGPMatchInfo.Holder)] is not null)
        {
            if (!Text(obj, nameof(WGPMatchInfo.Holder), out var holder))
            {
                return null;
            }

            record.Holder = holder;
        }

        return record;
    }

    private static bool Text(JsonObject obj, string key, out string text)
    {
        text = string.Empty;
        if (obj[key] is JsonValue value && value.GetValueKind() == JsonValueKind.String)
        {
            text = value.GetValue<string>();
            return true;
        }

        return false;
    }
}
