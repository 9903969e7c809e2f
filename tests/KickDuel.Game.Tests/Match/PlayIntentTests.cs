/*
 * Checks that a player's consent to be staked is kept alive while he waits alone in a room. One
 * adjustable time source serves both the platform and the hub's login check, and it follows the
 * pair's simulated clock, so a long wait is made of frames and not of real time.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Hub;
using KickDuel.PlatformServer;
using KickDuel.RoomServer;

namespace KickDuel.Game.Tests.Match;

/// <summary>The consent to be staked lasts as long as the player waits in its room, and not longer.</summary>
public sealed class PlayIntentTests
{
    [Fact]
    public void A_player_who_waits_longer_than_the_intent_lasts_is_still_staked_when_the_opponent_comes()
    {
        var time = new FollowingTime();
        using var platform = new ScratchPlatform(o => o.Time = time);
        using var verifier = new PlatformAuthVerifier(new Uri(platform.BaseUrl), platform.RoomSecret!);
        using var pair = MatchPair.FastOnHub(platform.BaseUrl, seed: 41, platform: new HubPlatformAuth(verifier, platform.RoomSecret!, time));
        // The time source has to exist before the platform and the pair that use it, so it is tied
        // to the pair's clock only once the pair is made.
        time.Follow(pair.Clock);
        var lifetime = new PlatformServerOptions().PlayIntentLifetime.TotalSeconds;

        Assert.True(pair.Press(pair.A, ui => ui.popupMenu?.m_BtnQuickMatch));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => MGUIHandler.Current?.popupNotFound?.IsShowing == true), 15));
        // The first search ends in the not-found popup; Retry is what brings A to the waiting
        // state the test needs.
        Assert.True(pair.Press(pair.A, ui => ui.popupNotFound?.m_BtnRetry));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => MGNetWorkClassCaller.I?.m_nwManager?.CState == CONNECT_STATE.WAITING_OPP), 15));

        // A waits alone past the intent's lifetime (its first balance check would have lapsed long ago).
        pair.Step((int)Math.Ceiling((lifetime + 60) / pair.FrameSeconds));
        // A has now waited sixty seconds longer than the default lifetime, so B's arrival can lead
        // to a stake only if the consent was renewed meanwhile.
        Assert.True(pair.Press(pair.B, ui => ui.popupMenu?.m_BtnQuickMatch));
        Assert.True(pair.StepUntil(() => pair.Both(() => MGUIHandler.Current?.popupReady?.IsShowing == true), 15), "both see the ready popup: the match is staked");
        Assert.False(string.IsNullOrEmpty(pair.A.Run(() => MGNWGameManager.I.MatchID)));
    }
}
