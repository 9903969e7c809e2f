/*
 * Checks the rules of a sumo fighter: which taps count and are sent, how the shove follows the tap
 * counts, how states lead on, and who wins a round. The tests build a SumoRig, whose round stays
 * closed until OpenRound is called and whose player records what the local fighter would send.
 * Fields are set by hand inside Host.Run, and RunFrames then lets the fighters react to them. Only
 * the winner rule needs no rig, being a plain function of two ids and two times.
 */
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Games.Sumo;

public sealed class SumoFighterTests
{
    [Fact]
    public void Taps_up_to_19_are_sent_one_by_one_and_from_the_20th_on_they_count_but_are_not_sent()
    {
        var rig = new SumoRig();
        rig.OpenRound();
        rig.Host.Run(() =>
        {
            // The rig links the fighter to the player but not back; without this link
            // RecordingPlayer would note -1 instead of the count at the full meter.
            rig.Player.m_localHandler = rig.Local;
            for (var i = 0; i < 25; i++)
            {
                rig.Local.TakeTap();
            }
        });

        // Of 25 taps, 1 to 19 are sent, the 20th reports a full meter instead, and the rest only
        // raise the count while the percentage stays at 1.
        Assert.Equal(Enumerable.Range(1, 19), rig.Player.Sent);
        Assert.Equal(20, rig.Player.FullAt[0]);
        Assert.Equal(25, rig.Host.Run(() => rig.Local.m_tapHandler.m_tapCount));
        Assert.Equal(1f, rig.Host.Run(() => rig.Local.m_tapHandler.GetPercentage()));
    }

    [Fact]
    public void A_tap_counts_only_while_the_round_runs_undecided_and_the_fighter_has_not_finished()
    {
        var rig = new SumoRig();
        rig.Host.Run(() => rig.Local.TakeTap());
        Assert.Equal(0, rig.Host.Run(() => rig.Local.m_tapHandler.m_tapCount));

        rig.OpenRound();
        rig.Host.Run(() =>
        {
            rig.Local.TakeTap();
            // Each flag is tried alone: m_finishedRound is cleared again before m_fullPower is
            // set, so each blocks one tap by itself and only the first tap counts.
            rig.Duel.m_finishedRound = true;
            rig.Local.TakeTap();
            rig.Duel.m_finishedRound = false;
            rig.Local.m_fullPower = true;
            rig.Local.TakeTap();
        });

        Assert.Equal(1, rig.Host.Run(() => rig.Local.m_tapHandler.m_tapCount));
        Assert.Equal([1], rig.Player.Sent);
    }

    [Fact]
    public void The_shove_moves_halfway_to_the_tap_difference_each_frame_and_both_fighters_the_same_way()
    {
        var rig = new SumoRig();
        rig.Host.Run(() =>
        {
            // The difference of 7 taps is worth 0.7 units. From 0 the first frame covers half of
            // that, 0.35, and the second half of the remaining 0.35, which gives 0.525.
            rig.Local.m_tapHandler.m_tapCount = 12;
            rig.Opp.m_tapHandler.m_tapCount = 5;
        });

        rig.Host.RunFrames(1);
        Assert.Equal(0.35f, rig.X(rig.Local), 4);
        rig.Host.RunFrames(1);
        Assert.Equal(0.525f, rig.X(rig.Local), 4);
        rig.Host.RunFrames(30);
        Assert.Equal(0.7f, rig.X(rig.Local), 4);

        // The opponent's axis points back at us: its -0.7 is the same step to the right on screen.
        Assert.Equal(-0.7f, rig.X(rig.Opp), 4);
        Assert.Equal(rig.Host.Run(() => rig.Local.m_skel!.Object.Position.X - rig.Local.Object.Position.X), rig.Host.Run(() => rig.Opp.m_skel!.Object.Position.X - rig.Opp.Object.Position.X), 4);
    }

    /// <summary>
    /// The raw differences are 37 and -34 taps, yet the fighters settle at 2 and -2, which is what
    /// 20 taps are worth at 0.1 each.
    /// </summary>
    [Theory]
    [InlineData(35, -2, 2)]
    [InlineData(-4, 30, -2)]
    public void Counts_beyond_the_meter_move_the_fighters_no_further(int own, int other, float settled)
    {
        var rig = new SumoRig();
        rig.Host.Run(() =>
        {
            rig.Local.m_tapHandler.m_tapCount = own;
            rig.Opp.m_tapHandler.m_tapCount = other;
        });

        rig.Host.RunFrames(40);
        Assert.Equal(settled, rig.X(rig.Local), 3);
    }

    [Fact]
    public void Setting_the_current_state_again_does_not_restart_its_animation_and_finished_ones_lead_on()
    {
        var rig = new SumoRig();
        rig.Host.Run(() => rig.Local.SetState(SumoLocalHandler.STATE.IDLE));
        rig.Host.RunFrames(20);
        // After 20 frames the track time has moved on, so a restarted animation would show as a
        // smaller value.
        var before = rig.Host.Run(() => rig.Local.m_skel!.State!.GetCurrent(0)!.TrackTime);
        rig.Host.Run(() => rig.Local.SetState(SumoLocalHandler.STATE.IDLE));
        Assert.Equal(before, rig.Host.Run(() => rig.Local.m_skel!.State!.GetCurrent(0)!.TrackTime));

        rig.Host.Run(() => rig.Local.SetState(SumoLocalHandler.STATE.ATTACK));
        // No call asks for WIN or WIN_IDLE; the frames alone must carry the fighter there as each
        // animation ends.
        rig.Host.RunFrames(64);
        Assert.Equal(SumoLocalHandler.STATE.WIN, rig.Host.Run(() => rig.Local.m_state));
        rig.Host.RunFrames(128);
        Assert.Equal(SumoLocalHandler.STATE.WIN_IDLE, rig.Host.Run(() => rig.Local.m_state));
    }

    [Fact]
    public void The_first_tap_of_either_fighter_crouches_both_and_a_reset_clears_the_round()
    {
        var rig = new SumoRig();
        rig.Host.Run(() => rig.Opp.SetTapCount(3));
        rig.Host.RunFrames(1);
        Assert.Equal((SumoLocalHandler.STATE.PREPARE, SumoLocalHandler.STATE.PREPARE), rig.Host.Run(() => (rig.Local.m_state, rig.Opp.m_state)));

        rig.Host.Run(() =>
        {
            // The finish is set by hand, and the frame above has already shoved the fighter off
            // centre. The values are read with no frame after ResetMe, so the reset itself must
            // put them back.
            rig.Local.m_fullPower = true;
            rig.Local.m_finishedServerTimeStamp = 4100;
            rig.Local.ResetMe();
        });
        Assert.Equal((0, false, SumoLocalHandler.NOT_FINISHED, SumoLocalHandler.STATE.INVALID, 0f), rig.Host.Run(() => (rig.Local.m_tapHandler.m_tapCount, rig.Local.m_fullPower, rig.Local.m_finishedServerTimeStamp, rig.Local.m_state, rig.Local.m_skel!.Object.LocalPosition.X)));
    }

    /// <summary>
    /// Equal times return both ids joined, "M" and "C" as "MC". NOT_FINISHED loses to a real time,
    /// whichever number it holds.
    /// </summary>
    [Theory]
    [InlineData(4100, 4100, "MC")]
    [InlineData(4100, 4120, "M")]
    [InlineData(4120, 4100, "C")]
    [InlineData(SumoLocalHandler.NOT_FINISHED, 4100, "C")]
    public void The_earlier_finish_wins_and_equal_times_are_even(int mine, int theirs, string winner) =>
        Assert.Equal(winner, SumoPlayer.Decide("M", mine, "C", theirs));
}
