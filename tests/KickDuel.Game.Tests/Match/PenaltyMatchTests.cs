/*
 * Plays whole penalty matches by feeding both devices scripted or seeded picks, then compares what
 * their recorders hold. The scripted cases turn a list of goals and saves into picks through Pick
 * and check the round at which the match ends. The recorder counts wins by room master and other
 * player, while the cases count by first and second kicker, so the tests map one to the other
 * through the drawn first kicker. A device's role therefore has to be asked for after the room has
 * made its draw.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>Whole matches between two devices on the in-memory hub, played as the players would.</summary>
public sealed class PenaltyMatchTests
{
    // A kicker scores when the two picks differ; the first kicker, drawn by the room, kicks in the even rounds.
    private const int GOAL = 1;
    private const int SAVE = 0;

    /// <summary>
    /// Even positions are the first kicker's shots and odd ones the second's; a goal adds a round
    /// win to its kicker and a save adds none. In the last row the goals at positions 1 and 3 make
    /// it 0-2 after four shots, so its last two entries are not reached.
    /// </summary>
    public static TheoryData<string, int[], int, int, int, MatchResult> EndRules => new()
    {
        // shots as goal (1) or save (0), in order; rounds played; round wins of the first and the second kicker; the first kicker's result
        { "2-0 after the 4th shot ends (and 2-0 after the 3rd does not)", [GOAL, SAVE, GOAL, SAVE], 4, 2, 0, MatchResult.Win },
        { "3-1 after the 6th shot ends", [GOAL, GOAL, GOAL, SAVE, GOAL, SAVE], 6, 3, 1, MatchResult.Win },
        { "2-1 after the 6th goes on, the 7th always ends", [GOAL, GOAL, GOAL, SAVE, SAVE, SAVE, SAVE], 7, 2, 1, MatchResult.Win },
        { "equal round wins after the 7th are a draw", [GOAL, GOAL, SAVE, SAVE, SAVE, SAVE, SAVE], 7, 1, 1, MatchResult.Draw },
        { "the second kicker can win", [SAVE, GOAL, SAVE, GOAL, SAVE, SAVE], 4, 0, 2, MatchResult.Lose },
    };

    [Theory]
    [MemberData(nameof(EndRules))]
    public void The_end_rule_holds_and_both_devices_agree_on_every_round(string rule, int[] shots, int rounds, int winsFirst, int winsSecond, MatchResult resultFirst)
    {
        // The seed is the length of the rule's text, so a row repeats with the same seed until its
        // wording changes.
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: rule.Length);
        pair.MeetInRoom();
        pair.BothReady();
        var first = pair.FirstKicker();
        var second = first == pair.A ? pair.B : pair.A;
        // Shots are looked up by round number, so a match that ran past the end of its list would
        // fail here with an index error.
        pair.PlayMatch((round, device) => Pick(shots[round], round, device == first));

        Assert.Equal(rounds, pair.A.Recorder.Rounds.Count);
        Assert.Equal(pair.A.Recorder.Rounds, pair.B.Recorder.Rounds);
        var last = pair.A.Recorder.Rounds[^1];
        var masterFirst = first == pair.A;
        // A is the master, so when B kicks first the pair is swapped to put the first kicker's
        // wins first.
        Assert.Equal((winsFirst, winsSecond), masterFirst ? (last.MasterWins, last.OtherWins) : (last.OtherWins, last.MasterWins));
        Assert.Equal(resultFirst, first.Recorder.Result);
        Assert.Equal(resultFirst switch { MatchResult.Win => MatchResult.Lose, MatchResult.Lose => MatchResult.Win, _ => MatchResult.Draw }, second.Recorder.Result);

        // Roles alternate and the drawn first kicker kicks first.
        Assert.All(pair.A.Recorder.Rounds, r => Assert.Equal((r.Round % 2 == 0) == masterFirst, r.MasterKicked));
    }

    [Fact]
    public void The_room_draws_the_first_kicker_so_the_rooms_creator_and_the_joiner_each_kick_first_in_some_matches()
    {
        // Collects which side kicked first; the loop stops as soon as both have been seen. If
        // twelve seeds all gave the same side, the count below would be one and the test would
        // fail.
        var masterFirst = new HashSet<bool>();
        for (var seed = 1; seed <= 12 && masterFirst.Count < 2; seed++)
        {
            using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: seed);
            pair.MeetInRoom();
            pair.BothReady();
            var first = pair.FirstKicker();
            // The turn state may not exist yet just after the ready step, so both devices must be
            // in one of the two roles before the roles are compared.
            Assert.True(pair.StepUntil(() => pair.Both(() => PenaltyGameSyncManager.Current?.m_switchState?.IsKickerTurn() == true || PenaltyGameSyncManager.Current?.m_switchState?.IsGoalKeeperTurn() == true), 10));
            Assert.True(first.Run(() => PenaltyGameSyncManager.Current!.m_switchState!.IsKickerTurn()), $"seed {seed}: the drawn player kicks the first round");
            var other = first == pair.A ? pair.B : pair.A;
            Assert.True(other.Run(() => PenaltyGameSyncManager.Current!.m_switchState!.IsGoalKeeperTurn()), $"seed {seed}: the other keeps goal");
            masterFirst.Add(first == pair.A);
        }

        Assert.Equal(2, masterFirst.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_seeded_match_ends_the_same_on_both_devices(int seed)
    {
        var (a, b) = MatchSimulation.Run(PlatformFixture.BaseUrl, seed);

        Assert.True(MatchSimulation.Agree(a, b), $"seed {seed}: A {Describe(a)} / B {Describe(b)}");
        Assert.InRange(a.Rounds.Count, 4, 7);
    }

    /// <summary>The kicker aims at 2; the keeper dives to 2 for a save and to 0 to let it in.</summary>
    private static int Pick(int shot, int round, bool isFirstKicker)
    {
        // The second kicker kicks in odd rounds: for round 1 and false, both sides of the
        // comparison are false, so the result is true.
        var kicking = (round % 2 == 0) == isFirstKicker;
        return kicking ? 2 : shot == GOAL ? 0 : 2;
    }

    private static string Describe(DeviceOutcome o) =>
        $"{o.Result} {o.PlayerWins}-{o.OpponentWins} [{string.Join(", ", o.Rounds)}]";
}
