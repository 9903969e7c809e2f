/*
 * Pairs two game clients, A and B, on one hub, signs A out through its user-info popup and checks
 * both sides, first in a room before any match and then during a staked one. The tests step the
 * pair until A's login screen is up, since the leave, the report and B's reaction arrive over
 * later frames. Reads of a client's state go through that client's Run, where
 * DeviceContext.Current is its own device.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.StakeClient.Login;

public sealed class SignOutInRoomTests
{
    [Fact]
    public void Signing_out_in_a_room_leaves_it_as_the_exit_does_then_opens_the_login_screen()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        pair.MeetInRoom();

        pair.A.Run(() => DeviceContextWorld().FindFirst<WGPUserInfoPopup>()!.SignOut());

        Assert.True(pair.StepUntil(() => pair.A.Run(() => Engine.Hosting.DeviceContext.Current.Screens.Current) == GameScreens.WGPLogin, 10));
        Assert.False(pair.A.Run(MultiplayerService.IsInRoom));
        Assert.Null(pair.A.Run(() => GameConfig.GAMESERVER_TOKEN));
        // B learns of the departure through the hub, so its popup is polled rather than read once.
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGUIHandler.Current?.popupOppLeftRoom?.IsShowing == true), 10));
    }

    [Fact]
    public void Signing_out_of_a_started_staked_match_reports_the_concession_before_it_forgets_the_token()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 9, tag: "signout");
        var before = (A: PlatformBalance.Of(pair.A), B: PlatformBalance.Of(pair.B));
        // Taken before the sign-out, which clears the token: the last balance query for A needs an
        // id and token that A itself no longer holds.
        var (idA, tokenA) = pair.A.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));
        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayRound(1, 1);

        pair.A.Run(() => DeviceContextWorld().FindFirst<WGPUserInfoPopup>()!.SignOut());
        Assert.True(pair.StepUntil(() => pair.A.Run(() => Engine.Hosting.DeviceContext.Current.Screens.Current) == GameScreens.WGPLogin, 30));
        Assert.Null(pair.A.Run(() => GameConfig.GAMESERVER_TOKEN));

        // A's concession reached the platform and B's win agrees with it: the pot is B's now, not in a day.
        Assert.True(pair.StepUntil(() => pair.B.Recorder.Result == MatchResult.Win && PlatformBalance.Of(pair.B) == before.B + 100, 20), "B is paid");
        Assert.Equal(before.A - 100, PlatformBalance.Of(idA, tokenA));

        // A's record keeps the concession (its next sign-in finds the match settled and drops it).
        var kept = Assert.Single(pair.A.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.Where(m => !m.IsClosed).ToList()));
        Assert.Equal((StakeStep.Reported, pair.B.Run(() => WGPOrvoWalletUser.m_id)), (kept.Step, kept.Winner));
    }

    private static Engine.Scene.World DeviceContextWorld() => Engine.Hosting.DeviceContext.Current.World;
}
