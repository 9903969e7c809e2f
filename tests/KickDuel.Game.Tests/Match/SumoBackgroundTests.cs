/*
 * Checks that taps during a penalty match move the local background fighter on the device that
 * made them, while the opponent's fighter on the other device stays at zero.
 */
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>The match screen's two background fighters during a penalty match.</summary>
public sealed class SumoBackgroundTests
{
    [Fact]
    public void During_a_penalty_match_the_local_fighter_counts_the_players_presses_and_nothing_is_relayed()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        pair.MeetInRoom();

        // Before the round: presses (Ready) change nothing.
        pair.BothReady();
        Assert.Equal(0, LocalTaps(pair.A));

        // Taps count from the moment the round accepts clicks, so the two aims below must come
        // after this wait.
        Assert.True(pair.StepUntil(() => pair.A.Run(() => PenaltyGameSyncManager.Current!.CanClick()), 10));
        Assert.True(pair.A.AimAt(0));
        pair.Settle();
        Assert.True(pair.A.AimAt(2));
        pair.Settle();

        Assert.Equal(2, LocalTaps(pair.A));
        // Ten more frames give a relayed tap time to reach B, so the zero that follows means that
        // none was sent.
        pair.Step(10);
        Assert.Equal(0, pair.B.Run(() => MGBackgroundHandler.Current!.m_oppSumo!.m_tapHandler.m_tapCount));
        Assert.True(pair.A.Run(() => MGBackgroundHandler.Current!.m_localSumo!.m_skel!.Object.LocalPosition.X) > 0.15f);
    }

    private static int LocalTaps(MatchDevice device) =>
        device.Run(() => MGBackgroundHandler.Current!.m_localSumo!.m_tapHandler.m_tapCount);
}
