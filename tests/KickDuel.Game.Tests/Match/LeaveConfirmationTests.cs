/*
 * Brings a penalty match or a sumo duel to a point where A has a leave control on screen, presses
 * it once, and then answers the question with Leave or Stay. Reach does the setup and returns
 * three delegates: how to find the control, how to carry the match on, and how to read B's result.
 * The test body is therefore the same for both games. The static helpers at the end read the
 * current device's state, so they are called inside a device's Run or the pair's Both.
 */
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Tests.Match;

/// <summary>
/// Every control that leaves a started match asks first: one press concedes nothing, Leave in the
/// question concedes, Stay keeps the match going. A leaves; B is the one who would be handed the win.
/// </summary>
public sealed class LeaveConfirmationTests
{
    /// <summary>
    /// Shared by the test data, the choice of link and the switch in Reach, which all have to name
    /// the same moment.
    /// </summary>
    private const string SUMO_WAITING = "sumo waiting for the opponent";

    /// <summary>
    /// Four moments, each once with Leave and once with Stay, which makes 8 rows.
    /// </summary>
    public static TheoryData<string, bool> Moments()
    {
        var data = new TheoryData<string, bool>();
        foreach (var moment in new[] { "penalty round end", "penalty waiting for the picks", "sumo round end", SUMO_WAITING })
        {
            data.Add(moment, true);
            data.Add(moment, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_leave_control_of_a_started_match_asks_before_it_concedes(string moment, bool confirm)
    {
        // The duel's question is answered in one round trip: a slow link keeps its waiting popup up long enough to reach.
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, link: moment == SUMO_WAITING ? new HubLinkOptions { LatencyMs = 500 } : null);
        var (control, goOn, resultOfB) = Reach(pair, moment);

        var leave = pair.A.Run(() => control(Ui()!));
        // A popup lying over the control would keep a player from reaching it, so its place on top
        // is checked before the press.
        Assert.True(pair.A.IsTopMost(leave), "the leave control is the top-most widget at its centre");
        Assert.True(pair.Press(pair.A, control));

        // One press: the question, and the match still on for both.
        Assert.True(pair.A.Run(() => Ui()!.popupNotify!.IsShowing));
        // Three seconds of play give a wrongly sent concession time to reach B, even over the slow
        // link. Only then does B's missing result show that one press conceded nothing.
        pair.Step((int)(3 / pair.FrameSeconds));
        Assert.True(pair.A.Run(() => !Ui()!.IsExiting && MultiplayerService.IsInRoom()));
        Assert.Null(resultOfB());
        Assert.True(pair.A.IsTopMost(pair.A.Run(() => Ui()!.popupNotify!.yesButton)));

        if (confirm)
        {
            Assert.True(pair.Press(pair.A, ui => ui.popupNotify?.yesButton));
            Assert.True(pair.StepUntil(() => resultOfB().HasValue, 10));
            Assert.Equal(MatchResult.Win, resultOfB());
            return;
        }

        // Closing the question is the Stay answer. The match must then really go on, so goOn plays
        // or awaits a further step before the result is checked again.
        Assert.True(pair.Press(pair.A, ui => ui.popupNotify?.m_BtnClose));
        Assert.False(pair.A.Run(() => Ui()!.popupNotify!.IsShowing));
        goOn();
        Assert.Null(resultOfB());
        Assert.False(pair.A.Run(() => Ui()!.IsExiting));
    }

    [Fact]
    public void Leave_before_the_match_starts_goes_at_once()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        pair.MeetInRoom();

        Assert.True(pair.Press(pair.A, ui => ui.popupReady?.m_BtnClose));

        Assert.False(pair.A.Run(() => Ui()!.popupNotify!.IsShowing));
        Assert.True(pair.A.Run(() => Ui()!.IsExiting));
    }

    /// <summary>
    /// Leaves the pair at the named moment with A's leave control showing. The delegates are
    /// evaluated later, so they see the state at the time of the call. An unknown name throws.
    /// </summary>
    private static (Func<MGUIHandler, Widget?> Control, Action GoOn, Func<MatchResult?> ResultOfB) Reach(MatchPair pair, string moment)
    {
        switch (moment)
        {
            case "penalty round end":
                pair.MeetInRoom();
                pair.BothReady();
                pair.PlayRound(2, 2);
                Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()!.popupRoundEnd!.IsShowing), 10));
                return (ui => ui.popupRoundEnd?.m_BtnClose, () => pair.PlayRound(1, 0), () => pair.B.Recorder.Result);

            case "penalty waiting for the picks":
                pair.MeetInRoom();
                pair.BothReady();
                Assert.True(pair.StepUntil(() => pair.Both(() => Ui()!.popupHud!.m_actionButton!.Interactable), 15));
                Assert.True(pair.A.AimAt(1));
                pair.Settle();
                // Only A picks, so A is left in the waiting popup while B's pick is still open.
                Assert.True(pair.Press(pair.A, ui => ui.popupHud?.m_actionButton));
                Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()!.popupWaitingResult!.IsShowing), 5));
                return (ui => ui.popupWaitingResult?.m_BtnClose, () => AwaitRound(pair, 1), () => pair.B.Recorder.Result);

            case "sumo round end":
                StartDuel(pair);
                pair.A.Run(FillMeter);
                pair.B.Run(FillMeter);
                Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()!.popupRoundEnd!.IsShowing), 10));
                return (ui => ui.popupRoundEnd?.m_BtnClose, () => AwaitDuelRound(pair, 1), () => SumoResult(pair));

            case SUMO_WAITING:
                StartDuel(pair);
                // Only A's meter is filled; with B's filled as well the round would end and the
                // waiting popup would not stay.
                pair.A.Run(FillMeter);
                Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()!.popupWaitingResult!.IsShowing), 5));
                return (ui => ui.popupWaitingResult?.m_BtnClose, () => AwaitDuelRound(pair, 0), () => SumoResult(pair));

            default:
                throw new ArgumentOutOfRangeException(nameof(moment), moment, null);
        }
    }

    /// <summary>The round that was on when A was asked ends on both, each with its pick or the countdown's.</summary>
    private static void AwaitRound(MatchPair pair, int rounds) =>
        Assert.True(pair.StepUntil(() => pair.A.Recorder.Rounds.Count >= rounds && pair.B.Recorder.Rounds.Count >= rounds, MatchPair.ROUND_BUDGET));

    /// <summary>The duel reaches the round after <paramref name="round"/> on both, with B filling its meter once it can.</summary>
    private static void AwaitDuelRound(MatchPair pair, int round)
    {
        // The condition does work too: each time it is checked, it fills B's meter if B can click.
        // With round 0 it holds as soon as both counters reach 1.
        var reached = pair.StepUntil(
            () =>
            {
                if (pair.B.Run(() => Duel().CanClick()))
                {
                    pair.B.Run(FillMeter);
                }

                return pair.Both(() => Duel().m_roundCounter > round);
            },
            MatchPair.ROUND_BUDGET);
        Assert.True(reached);
    }

    private static MatchResult? SumoResult(MatchPair pair)
    {
        // The duel is observed first, so that the result read next is up to date.
        pair.ObserveDuel();
        return pair.Sumo(pair.B).Result;
    }

    private static void StartDuel(MatchPair pair)
    {
        // The game is chosen before the devices meet. Waiting until both can click matters because
        // the callers fill a meter right afterwards.
        pair.OpenSumo();
        pair.MeetInRoom();
        pair.BothReadyForDuel();
        Assert.True(pair.StepUntil(() => pair.Both(() => Duel().CanClick()), 10));
    }

    /// <summary>
    /// Sets the tap count straight to a full bar and then triggers full power, in place of many
    /// taps. It needs a running duel on the current device: the local player must be a SumoPlayer
    /// with its handler present.
    /// </summary>
    private static void FillMeter()
    {
        var me = (SumoPlayer)MGNWGameManager.I.LocalPlayer!;
        me.m_localHandler!.m_tapHandler.m_tapCount = GameConfig.TOUCH_FULL_BAR_NUMBER;
        me.FullPower();
    }

    /// <summary>
    /// Only for use once the duel exists, as a missing manager would fail at the caller's first
    /// access.
    /// </summary>
    private static SumoGameSyncManager Duel() => SumoGameSyncManager.Current!;

    private static MGUIHandler? Ui() => MGUIHandler.Current;
}
