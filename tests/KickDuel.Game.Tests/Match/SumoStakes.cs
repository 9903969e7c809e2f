using System.Globalization;
using System.Text.Json;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>What the platform server holds for a duel's players: balances, and whether a device's report went through.</summary>
internal static class SumoStakes
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    public static (decimal A, decimal B) Balances(MatchPair pair) => (Balance(pair.A), Balance(pair.B));

    /// <summary>No report in flight and no match id left on the device.</summary>
    public static bool Settled() =>
        MGUIHandler.Current?.m_popupTransferToken is { IsBusy: false }
        && string.IsNullOrEmpty(MGNWGameManager.I.MatchID);

    private static decimal Balance(MatchDevice device)
    {
        var (id, token) = device.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));
        using var request = new HttpRequestMessage(HttpMethod.Get, PlatformFixture.BaseUrl + "get-balance/" + id);
        request.Headers.Add("x-access-token", token);
        using var reply = Http.Send(request);
        using var body = JsonDocument.Parse(reply.Content.ReadAsStream());
        Assert.False(body.RootElement.GetProperty("error").GetBoolean(), body.RootElement.GetRawText());
        return decimal.Parse(body.RootElement.GetProperty("data").GetRawText(), CultureInfo.InvariantCulture);
    }
}
