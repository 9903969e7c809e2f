/*
 * Plays penalty rounds on a MatchRig and reads the match state, popups, sounds and log afterwards.
 * A round runs from StartRound through UntilCanClick, which waits out the start countdown, to
 * Press, which sends the local pick; OpponentPicks delivers the other side's pick as if from the
 * network. The round is finished once both picks are in, and UntilRoundOver then waits for its
 * result. m_roundCounter starts at zero, so a counter of 3 means the fourth shot. Device state is
 * read inside Host.Run.
 */
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Tests.Games.Penalty;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which matters here because the
/// tests count captured log lines.
/// </summary>
[Collection("log")]
public sealed class MatchManagerTests : IDisposable
{
    private readonly MatchRig _m;
    private readonly LogLines _log;

    public MatchManagerTests()
    {
        // The log capture and the rig share one name, and the random part keeps it distinct for
        // each instance. One test below has two instances alive at once, and their lines must not
        // be counted together.
        var name = "match-" + Guid.NewGuid().ToString("N")[..8];
        _log = new LogLines(name);
        _m = new MatchRig(name);
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Counts the log lines in which the text directly follows the manager's tag, so the same words
    /// written under another tag do not count.
    /// </summary>
    private int Lines(string start) => _log.Lines.Count(l => l.Contains("[PenaltyGameSyncManager] " + start, StringComparison.Ordinal));

    /// <summary>Picks of that kind (and spot) the device sent.</summary>
    private int Sent(PickKind kind, int? spot = null) => _m.Calls.SentPicks.Count(p => p.Kind == kind && (spot is null || p.Spot == spot));

    /// <summary>Sets the round and the round wins before the shot, as earlier rounds would have left them.</summary>
    private void Before(int roundCounter, int localWins, int oppWins) => _m.Host.Run(() =>
    {
        _m.Gm.m_roundCounter = roundCounter;
        _m.Local.m_roundWinCounter = localWins;
        _m.Opp.m_roundWinCounter = oppWins;
    });

    /// <summary>One whole round: the local pick by the button, the opponent's pick from the network.</summary>
    private void PlayRound(bool localKicks, int localPick, int oppPick)
    {
        _m.StartRound(localKicks);
        Assert.True(_m.UntilCanClick());
        _m.Aim(localPick);
        _m.Host.RunFrames(2);
        // The opponent's pick comes first and is only stored. The press then supplies the second
        // pick, and that finishes the round.
        _m.OpponentPicks(oppPick);
        _m.Press();
        Assert.True(_m.UntilRoundOver(_m.Host.Run(() => _m.Gm.m_roundCounter)));
    }

    [Theory]
    [InlineData(3, 1, 0, true, 0, 2, true, 2, 0)]     // 2-0 after the 4th shot ends it
    [InlineData(2, 1, 0, true, 0, 2, false, 2, 0)]    // 2-0 after the 3rd does not
    [InlineData(1, 0, 1, false, 1, 0, true, 0, 2)]    // the opponent's goal gives them the round
    [InlineData(5, 3, 1, false, 2, 2, true, 3, 1)]    // a save wins nothing: 3-1 after the 6th ends it
    [InlineData(5, 2, 1, true, 1, 1, false, 2, 1)]    // 2-1 after the 6th goes on
    [InlineData(6, 3, 3, true, 0, 0, true, 3, 3)]     // the 7th always ends it
    public void The_shot_gives_the_round_to_the_scorer_and_the_end_rule_decides(
        int counter, int localWins, int oppWins, bool localKicks, int localPick, int oppPick, bool ends, int localAfter, int oppAfter)
    {
        // The earlier rounds are written in, not played. With counter 3 and wins 1-0, a goal on
        // the fourth shot makes it 2-0 and ends the match, so the counter stays at 3 and the roles
        // do not swap. With counter 2 the same goal lets play go on with counter 3.
        Before(counter, localWins, oppWins);
        PlayRound(localKicks, localPick, oppPick);
        _m.Host.Run(() =>
        {
            Assert.Equal((localAfter, oppAfter), (_m.Local.m_roundWinCounter, _m.Opp.m_roundWinCounter));
            Assert.Equal(ends, _m.Gm.m_gameFinished);
            Assert.Equal(ends ? counter : counter + 1, _m.Gm.m_roundCounter);

            // Going on: the roles swap, the clock stops until the next common start, the round-end popup says the new round.
            Assert.Equal(ends ? localKicks : !localKicks, _m.Switcher.IsKickerTurn());
            Assert.Equal(!ends, _m.Ui.popupRoundEnd!.IsShowing);
            if (!ends)
            {
                Assert.False(_m.Gm.IsGameStarted);
                // The text counts from one and names the round to come: after counter 2 the new
                // counter is 3, shown as "Round 4".
                Assert.Equal($"Round {counter + 2}", _m.Ui.popupRoundEnd.m_roundText!.Text);
                // m_score belongs to a single round and goes back to zero, while m_roundWinCounter
                // carries the result through the match.
                Assert.Equal((0, 0), (_m.Local.m_score, _m.Opp.m_score));
                Assert.Equal(counter + 1, _m.Local.m_roundIndex);
            }
        });
    }

    [Fact]
    public void The_goal_sound_plays_on_the_scorers_device_only()
    {
        // Different spots make a goal, here for the local kicker. In the second half the same
        // picks with the roles turned round give the goal to the opponent, and this device stays
        // silent.
        PlayRound(localKicks: true, localPick: 0, oppPick: 2);
        Assert.Contains("goal", _m.Views.Played);
        Assert.Equal(1, Lines("GOALLLLLLL"));

        // A second match in the other role needs a fresh instance. xUnit disposes only the
        // instance it created itself, so this one is disposed in the finally block.
        var other = new MatchManagerTests();
        try
        {
            other.PlayRound(localKicks: false, localPick: 0, oppPick: 2);
            Assert.DoesNotContain("goal", other._m.Views.Played);
            Assert.Equal(1, other._m.Host.Run(() => other._m.Opp.m_roundWinCounter));
        }
        finally
        {
            other.Dispose();
        }
    }

    [Fact]
    public void The_round_plays_the_same_from_both_picks_whichever_arrives_first()
    {
        _m.StartRound(localKicks: false);
        _m.Host.RunFor(0.5);
        _m.OpponentPicks(2); // during the start countdown: stored
        _m.Host.Run(() =>
        {
            // The pick is kept although the countdown still runs, but one pick alone does not
            // finish the round or open the button.
            Assert.True(_m.Gm.m_isGotKickPos);
            Assert.False(_m.Gm.m_roundFinished);
            Assert.False(_m.Gm.CanClick());
        });

        _m.Press(); // still counting down: nothing
        Assert.Equal(0, Sent(PickKind.Keeper));
        Assert.True(_m.UntilCanClick());
        _m.Aim(2);
        _m.Host.RunFrames(2);
        _m.Press();
        // A second press in the same round sends nothing, so the count of keeper picks stays at 1.
        _m.Press();
        Assert.Equal(1, Sent(PickKind.Keeper, 2));
        _m.Host.Run(() => Assert.True(_m.Gm.m_roundFinished));
        Assert.True(_m.UntilRoundOver(0));
        // Both sides chose spot 2, which is a save, so neither gets the round.
        _m.Host.Run(() => Assert.Equal((0, 0), (_m.Local.m_roundWinCounter, _m.Opp.m_roundWinCounter)));
    }

    [Fact]
    public void Without_a_press_the_countdown_sends_one_pick_and_its_stopped_callback_does_nothing()
    {
        _m.StartRound(localKicks: true);
        Assert.True(_m.UntilCanClick());
        _m.Host.Run(() =>
        {
            Assert.Equal(5, _m.Ui.m_actionCountDown!.m_maxCount);
            Assert.Equal("SHOOT!", _m.Ui.m_actionCountDown.m_actionString);
            Assert.True(_m.Ui.popupHud!.m_actionButton!.Interactable);
        });

        _m.Aim(1);
        // The countdown runs from 5, and the limit of 7 seconds leaves room for it to end and
        // click by itself.
        Assert.True(_m.Host.RunUntil(() => _m.Gm.m_actionClicked, 7));
        // The extra second gives the callback of the stopped countdown time to arrive; it must not
        // send a second pick.
        _m.Host.RunFor(1);
        Assert.Equal(1, Sent(PickKind.Kick, 1));
        // The line before counts kicks at spot 1, this one kicks at any spot. Together they rule
        // out an additional pick for another spot.
        Assert.Equal(1, Sent(PickKind.Kick));
        _m.Host.Run(() =>
        {
            Assert.False(_m.Ui.popupHud!.m_actionButton!.Interactable);
            Assert.False(_m.Switcher.ActiveDrag);
            Assert.False(_m.Gm.m_roundFinished); // waits for the opponent
        });

        _m.OpponentPicks(1);
        Assert.True(_m.UntilRoundOver(0));
    }

    /// <summary>
    /// Each entry is a reason, used as the failure message, and the call that sends the pick. The
    /// first carries the late time 2000, so its role alone is wrong: it reports a keeper's pick
    /// while the local side is the keeper. The second has the right role, but its time 999 is one
    /// short of the start stamp 1000.
    /// </summary>
    public static TheoryData<string, Action<MatchRig>> RefusedPicks => new()
    {
        { "in the wrong role", m => m.Host.Run(() => m.Gm.GotGoalPosRPC(1, 10f, new(new(2, "o_2"), 2000))) },
        { "sent before the round's start stamp", m => m.OpponentPicks(1, sentTime: 999) },
    };

    [Theory]
    [MemberData(nameof(RefusedPicks))]
    public void A_pick_that_does_not_belong_to_this_round_is_dropped(string why, Action<MatchRig> send)
    {
        _m.Host.Run(() => _m.Timer.OnRoomPropertiesChanged(new Dictionary<string, object> { ["#rt"] = 1000 }));
        _m.StartRound(localKicks: false);
        send(_m);
        _m.Host.Run(() => Assert.False(_m.Gm.m_isGotKickPos || _m.Gm.m_isGotGoalPos, why));

        // A pick sent exactly at the start stamp is accepted, so the bound includes 1000. The one
        // at 1001 comes second and must not replace spot 0.
        _m.OpponentPicks(0, sentTime: 1000);
        _m.OpponentPicks(2, sentTime: 1001); // a second pick of the round
        _m.Host.Run(() => Assert.Equal(0, _m.Views.KeeperView.m_ballTargetPosIndex));
    }

    [Theory]
    [InlineData(false, PenaltyRules.NoPick, 0, 0)] // the opponent's countdown ran out with no spot: a miss
    [InlineData(false, 7, 0, 0)]                   // a spot the goal lacks is no pick
    [InlineData(true, PenaltyRules.NoPick, 1, 0)]  // a keeper without a pick concedes
    public void A_pick_that_is_no_spot_is_taken_as_no_pick_and_the_round_plays(bool localKicks, int oppPick, int localWins, int oppWins)
    {
        PlayRound(localKicks, localPick: 1, oppPick);
        _m.Host.Run(() =>
        {
            // The opponent's pick lands in a different field for each role: the keeper's target
            // when the local side kicks, the ball's target when it keeps. The cast gives the two
            // views a common type for the conditional.
            var view = localKicks ? (StateMatch)_m.Views.KickView : _m.Views.KeeperView;
            Assert.Equal(PenaltyRules.NoPick, localKicks ? view.m_goalKeeperTargetPosIndex : view.m_ballTargetPosIndex);
            Assert.Equal((localWins, oppWins), (_m.Local.m_roundWinCounter, _m.Opp.m_roundWinCounter));
            Assert.Equal(1, _m.Gm.m_roundCounter);
        });
    }

    [Fact]
    public void The_start_stamp_compare_survives_the_server_clock_wrapping()
    {
        // The clock passes int.MaxValue between the stamp and the pick. The pick is really 151
        // later, but compared as plain numbers it would look far earlier and be dropped.
        _m.Host.Run(() => _m.Timer.OnRoomPropertiesChanged(new Dictionary<string, object> { ["#rt"] = int.MaxValue - 100 }));
        _m.StartRound(localKicks: false);
        _m.OpponentPicks(2, sentTime: int.MinValue + 50);
        _m.Host.Run(() => Assert.True(_m.Gm.m_isGotKickPos));
    }

    [Fact]
    public void A_pick_after_the_round_finished_or_the_match_ended_is_dropped()
    {
        _m.StartRound(localKicks: false);
        Assert.True(_m.UntilCanClick());
        _m.Press();
        _m.OpponentPicks(0);
        _m.Host.Run(() =>
        {
            Assert.True(_m.Gm.m_roundFinished);
            // The flag is cleared by hand so that it cannot be the reason for refusing the next
            // pick. The finished round is then what has to keep spot 0 in place.
            _m.Gm.m_isGotKickPos = false;
        });
        _m.OpponentPicks(2);
        _m.Host.Run(() => Assert.Equal(0, _m.Views.KeeperView.m_ballTargetPosIndex));
    }

    [Fact]
    public void An_early_pick_for_the_next_round_arriving_before_this_device_starts_it_is_kept()
    {
        PlayRound(localKicks: true, localPick: 0, oppPick: 0);
        _m.Host.Run(() => Assert.True(_m.Switcher.IsGoalKeeperTurn()));
        // The roles have swapped, but StartRound has not been called here yet. Starting the round
        // must not clear this pick, or the device would wait for one that the opponent has already
        // sent.
        _m.OpponentPicks(1);
        _m.StartRound(localKicks: false);
        _m.Host.Run(() => Assert.True(_m.Gm.m_isGotKickPos));
        Assert.True(_m.UntilCanClick());
        _m.Press();
        // This is the second round, so the counter value to wait on is 1.
        Assert.True(_m.UntilRoundOver(1));
    }

    [Theory]
    [InlineData(0.5)] // during the pre-catch wait
    [InlineData(1.01)] // during the shot
    [InlineData(2.5)] // during the pause after it
    public void An_opponent_leaving_during_the_round_end_wins_it_for_us_and_no_round_follows(double after)
    {
        Before(2, 1, 0);
        _m.StartRound(localKicks: true);
        Assert.True(_m.UntilCanClick());
        _m.OpponentPicks(1);
        _m.Press();
        _m.Host.RunFor(after);
        _m.Host.Run(() =>
        {
            // The opponent's object goes first and CheckGameResult then settles the match, in the
            // middle of the round-end sequence that the press started.
            _m.Opp.Object.Destroy();
            _m.Gm.CheckGameResult();
        });
        // Five seconds are more than the rest of that sequence needs. The checks show that it was
        // cut off: the counter is still 2, the roles have not swapped, no round-end popup shows
        // and both countdowns are finished.
        _m.Host.RunFor(5);
        _m.Host.Run(() =>
        {
            Assert.True(_m.Gm.m_gameFinished);
            Assert.Equal(2, _m.Gm.m_roundCounter);
            Assert.True(_m.Switcher.IsKickerTurn());
            Assert.False(_m.Ui.popupRoundEnd!.IsShowing);
            Assert.True(_m.Ui.m_countDown!.IsFinished() && _m.Ui.m_actionCountDown!.IsFinished());
        });
        Assert.Contains("win", _m.Views.Played);
    }

    [Fact]
    public void An_opponent_leaving_before_any_round_shows_the_left_popup_once_a_round_started_it_is_a_win()
    {
        // What CheckGameResult does depends on whether a round has started. Before the first one
        // there is no match to win, so it shows the popup and leaves m_gameFinished false.
        _m.Host.Run(() => _m.Gm.CheckGameResult());
        _m.Host.Run(() =>
        {
            Assert.True(_m.Ui.popupOppLeftRoom!.IsShowing);
            Assert.False(_m.Gm.m_gameFinished);
        });

        var other = new MatchRig("match-" + Guid.NewGuid().ToString("N")[..8]);
        other.StartRound(localKicks: true);
        other.Host.Run(() =>
        {
            other.Gm.CheckGameResult(); // before the frame that would notice the start
            Assert.False(other.Ui.popupOppLeftRoom!.IsShowing);
            Assert.True(other.Gm.m_gameFinished);
        });
    }

    [Fact]
    public void The_per_round_reset_keeps_the_ready_flags_and_the_started_latch()
    {
        _m.StartRound(localKicks: true);
        _m.Host.Run(() =>
        {
            _m.Gm.readyState.oppPlayer = true;
            // The flags are raised first so that the reset has something to clear. StartRound has
            // already set m_oneRoundStarted, which must outlast the reset just as the ready flag
            // does.
            _m.Gm.m_isSentKickPos = _m.Gm.m_isGotGoalPos = _m.Gm.m_actionClicked = true;
            _m.Local.m_score = 1;
            _m.Gm.m_roundCounter = 3;
            _m.Gm.ResetGameSyncHere();
            Assert.True(_m.Gm.readyState.oppPlayer);
            Assert.True(_m.Gm.m_oneRoundStarted);
            Assert.False(_m.Gm.m_gameReady || _m.Gm.m_gameStarted || _m.Gm.m_gameFinished);
            Assert.False(_m.Gm.m_isSentKickPos || _m.Gm.m_isGotGoalPos || _m.Gm.m_actionClicked);
            // The score is cleared, while m_roundIndex takes the value of m_roundCounter, which
            // was set to 3 above.
            Assert.Equal((0, 3), (_m.Local.m_score, _m.Local.m_roundIndex));
        });
    }

    [Fact]
    public void The_first_round_sets_the_hud_texts_and_the_keeper_view_acts_with_its_own_text()
    {
        // Counter 0 shows as "Round 1". The local side keeps goal here, so its action countdown
        // ends on "SAVE!", where a kicker's ends on "SHOOT!".
        _m.StartRound(localKicks: false);
        _m.Host.RunFrames(1);
        _m.Host.Run(() => Assert.Equal("Round 1", _m.Ui.popupHud!.m_roundText!.Text));
        Assert.True(_m.UntilCanClick());
        _m.Host.Run(() => Assert.Equal("SAVE!", _m.Ui.m_actionCountDown!.m_actionString));
    }
}
