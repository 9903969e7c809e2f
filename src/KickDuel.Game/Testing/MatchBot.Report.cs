/*
 * Turns a finished match into `Outcome` and one log line of JSON. `Step` calls `Report` once the
 * recorder has a result and `Outcome` is still null, so setting `Outcome` keeps the next frame
 * from reporting again until a rematch clears it.
 */
using System.Text;
using System.Text.Json;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Testing;

public sealed partial class MatchBot
{
    /// <summary>The log line at the result begins so; the rest of the line is one JSON object.</summary>
    public const string RESULT_PREFIX = "result ";

    private void Report(DeviceContext device)
    {
        var registry = MGNWGameManager.I;
        // A missing player gives an empty name or 0 wins; the rounds are copied out of the
        // recorder.
        Outcome = new DeviceOutcome(
            device.Name,
            MultiplayerService.GetLocalNickName(),
            registry.OppPlayer?.m_pPlayer?.NickName ?? string.Empty,
            [.. _recorder!.Rounds],
            registry.LocalPlayer?.m_roundWinCounter ?? 0,
            registry.OppPlayer?.m_roundWinCounter ?? 0,
            _recorder.Result);

        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must end before `buffer` is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("device", Outcome.Device);
            json.WriteNumber("seed", Seed);
            json.WriteNumber("match", Match);
            DeviceOutcomeJson.WriteFields(json, Outcome);
            json.WriteBoolean("master", MultiplayerService.IsMasterClient());
            json.WriteNumber("gameSeconds", Math.Round(device.Time.Time, 2));
            json.WriteEndObject();
        }

        Log.Info(LOG_SOURCE, RESULT_PREFIX + Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
