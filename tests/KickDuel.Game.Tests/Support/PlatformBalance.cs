using System.Globalization;
using System.Text.Json;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;

namespace KickDuel.Game.Tests.Support;

/// <summary>A player's balance as the platform server reports it, read with the device's own access token.</summary>
internal static class PlatformBalance
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    public static decimal Of(MatchDevice device, string? platformUrl = null)
    {
        var (id, token) = device.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));
        return Of(id, token, platformUrl);
    }

    /// <param name="platformUrl">A platform server of the test's own; the run's shared one by default.</param>
    public static decimal Of(string id, string? token, string? platformUrl = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, (platformUrl ?? PlatformFixture.BaseUrl) + "get-balance/" + id);
        request.Headers.Add("x-access-token", token);
        using var reply = Http.Send(request);
        using var body = JsonDocument.Parse(reply.Content.ReadAsStream());
        if (body.RootElement.GetProperty("error").GetBoolean())
        {
            throw new InvalidOperationException("the platform refused the balance: " + body.RootElement.GetRawText());
        }

        return decimal.Parse(body.RootElement.GetProperty("data").GetRawText(), CultureInfo.InvariantCulture);
    }
}
