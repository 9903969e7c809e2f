using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Hub;
using KickDuel.RoomServer;

namespace KickDuel.Game.Tests.Match;

/// <summary>What B's name looks like on A's screen when B's device puts something else before its id.</summary>
public sealed class OpponentNameTests
{
    private const string Forged = "Ro\u202Enib\n[Game] paid";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opponent_panels_and_the_result_show_the_name_the_room_vouches_for_escaped(bool verifying)
    {
        using var verifier = new PlatformAuthVerifier(new Uri(PlatformFixture.BaseUrl), PlatformFixture.RoomSecret);
        using var pair = MatchPair.OnHub(
            PlatformFixture.BaseUrl,
            seed: 21,
            tag: verifying ? "claim" : "forged",
            draws: true,
            platform: verifying ? new HubPlatformAuth(verifier, PlatformFixture.RoomSecret) : null);

        // With the platform's check, B claims A's user name; without it, a name that reorders and breaks lines.
        var claim = verifying ? pair.A.UserName : Forged;
        var expected = verifying ? pair.B.UserName : "Ro\\u202Enib\\u000A[Game] paid";
        pair.B.Run(() =>
        {
            MultiplayerService.Disconnect();
            WGPOrvoWalletUser.m_userName = claim;
            MultiplayerService.SetLocalNickName(WGPOrvoWalletUser.GetNetUserName());
            MultiplayerService.SetUserId(WGPOrvoWalletUser.GetNetUserName());
        });

        pair.MeetInRoom();
        Assert.Equal(expected, OpponentName(pair.A, ui => ui.popupReady?.uiOpponent));
        pair.BothReady();
        Assert.True(pair.StepUntil(() => OpponentName(pair.A, ui => ui.popupHud?.uiHatter) == expected, 5), $"the HUD shows \"{OpponentName(pair.A, ui => ui.popupHud?.uiHatter)}\"");

        // B scores every kick and saves every one of A's: the result popup on A names B as the winner.
        var first = pair.FirstKicker();
        pair.PlayMatch((round, device) => device == pair.B || (round % 2 == 0) == (first == pair.A) ? 2 : 0);
        Assert.Equal((MatchResult.Lose, MatchResult.Win), (pair.A.Recorder.Result, pair.B.Recorder.Result));
        Assert.Equal(expected, pair.A.Run(() => MGUIHandler.Current?.popupResult?.m_LblWinerName?.Text));
        Assert.Equal(expected, OpponentName(pair.A, ui => ui.popupRoundEnd?.uiOpponent));
        Assert.DoesNotContain(pair.A.Host.Renderer.Texts, t => t.Contains('\u202E') || t.Contains('\n'));
    }

    private static string? OpponentName(MatchDevice device, Func<MGUIHandler, InfoUI?> panel) =>
        device.Run(() => MGUIHandler.Current is { } ui ? panel(ui)?.lblName?.Text : null);
}
