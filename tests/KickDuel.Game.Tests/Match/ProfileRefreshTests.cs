/*
 * Opens the match screen on a headless device whose HTTP replies are canned, and checks that the
 * stale balance of 900 is replaced by the platform's 640. The request is then inspected for its
 * method and token.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Tests.StakeClient.Client;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>The match screen asks the platform for the signed-in player when it opens, so the menu shows a fresh balance.</summary>
public sealed class ProfileRefreshTests
{
    [Fact]
    public void Opening_the_match_screen_refreshes_the_signed_in_players_balance()
    {
        using var folder = new TempFolder();
        // Only the profile address gets a player; other requests get an error reply, so the new
        // balance can come from nowhere else.
        var handler = new RecordingHandler
        {
            Reply = r => r.Url.EndsWith("/user/me", StringComparison.Ordinal)
                ? """{"error":false,"data":{"_id":"a1","username":"ann","deposit":640}}"""
                : """{"error":true,"data":"not here"}""",
        };
        var host = new HeadlessHost("refresh", folder: folder.Path);
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false });
        host.Run(() =>
        {
            // The recording handler must be in place before the screen is loaded, since loading it
            // sets off the request.
            host.Device.Http = new HttpService(host.Device.Dispatcher, TimeSpan.FromSeconds(10), handler);
            WGPOrvoWalletUser.m_userName = "ann";
            WGPOrvoWalletUser.m_id = "a1";
            WGPOrvoWalletUser.m_balance = 900;
            WGPOrvoWalletUser.Save();
            GameConfig.GAMESERVER_TOKEN = "token-of-ann";
            host.Device.Screens.Load(GameScreens.IngameScene);
        });

        // Each pass waits for replies and then runs a frame so the game can take them in. After
        // fifty passes the loop gives up and the assertion below reports the old balance.
        for (var i = 0; i < 50 && host.Run(() => WGPOrvoWalletUser.m_balance) != 640; i++)
        {
            host.Device.Http.WaitForReplies(TimeSpan.FromSeconds(10));
            host.RunFrames(1);
        }

        Assert.Equal(640, host.Run(() => WGPOrvoWalletUser.m_balance));
        // Exactly one profile request is allowed, so a screen that asked twice would fail here.
        var profile = Assert.Single(handler.Requests, r => r.Url.EndsWith("/user/me", StringComparison.Ordinal));
        Assert.Equal("GET", profile.Method);
        Assert.Equal("token-of-ann", profile.Header("x-access-token"));
    }
}
