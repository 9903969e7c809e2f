/*
 * Checks when the rules card opens, where closing it leads, and that its text agrees with
 * PenaltyRules. Games start with rulesSeen: false, so the first press on a match button meets the
 * card; the storage folder then carries the seen state to later starts. Close dismisses the card
 * by button or key, which lets one test body cover the different ways.
 */
using System.Globalization;
using KickDuel.Engine.Input;
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.Tests.Support;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Tests.Shell;

/// <summary>The "How to play" card: once before a player's first match, then only from the menu.</summary>
public sealed class RulesCardTests
{
    private const string CARD = IngameScreen.RULES_CARD + "/Root";
    private const string MENU = IngameScreen.MENU + "/Root/MenuCard/";

    /// <summary>
    /// PLAY is tried with each way of closing; the friend and join buttons get one each, which is
    /// enough to show that they meet the card too.
    /// </summary>
    public static TheoryData<string, string> FirstMatches() => new()
    {
        { IngameScreen.PLAY, "button" },
        { IngameScreen.PLAY, "Esc" },
        { IngameScreen.PLAY, "Enter" },
        { IngameScreen.FRIEND, "button" },
        { IngameScreen.JOIN_CODE, "Enter" },
    };

    [Theory]
    [MemberData(nameof(FirstMatches))]
    public void The_first_match_shows_the_card_and_its_close_goes_on_to_the_stake(string button, string closer)
    {
        var game = GameDevice.Start(GameScreens.IngameScene, rulesSeen: false);
        Assert.False(game.Shown(CARD));

        game.Press(MENU + button);
        Assert.True(game.Shown(CARD));
        // The press has already chosen the match, but the stake popup must wait while the card is
        // up. Closing the card continues that choice without a second press.
        Assert.False(game.Run(() => MGUIHandler.Current!.m_popupCheckBalance.IsShowing));

        Close(game, closer);
        game.Seconds(0.5);
        Assert.False(game.Shown(CARD));
        Assert.True(game.Run(() => MGUIHandler.Current!.m_popupCheckBalance.IsShowing));
    }

    [Fact]
    public void Once_shown_the_card_stays_away_from_later_matches_also_after_a_restart_but_the_menu_still_opens_it()
    {
        // Shared by the three starts below; with separate folders each start would count as a new
        // player and show the card again.
        using var folder = new TempFolder();
        var first = GameDevice.Start(GameScreens.IngameScene, folder.Path, rulesSeen: false);
        first.Press(MENU + IngameScreen.PRACTICE);
        Assert.True(first.Shown(CARD));

        // The window closed on the card: it counts as seen.
        var again = GameDevice.Start(GameScreens.IngameScene, folder.Path, name: "again", rulesSeen: false);
        // Practice opens at once although rulesSeen is false here too, so the seen state has to
        // come from the shared folder. It was stored when the card opened, since the first game
        // never closed it.
        again.Press(MENU + IngameScreen.PRACTICE);
        again.Frames(2);
        Assert.Equal(GameScreens.Practice, again.Run(() => again.Device.Screens.Current));

        var menu = GameDevice.Start(GameScreens.IngameScene, folder.Path, name: "menu", rulesSeen: false);
        menu.Press(MENU + IngameScreen.RULES);
        Assert.True(menu.Shown(CARD));
        // Opened from the menu, the card has no match waiting behind it, so closing it must lead
        // back to the menu.
        Close(menu, "button");
        menu.Seconds(0.5);
        Assert.False(menu.Shown(CARD));
        Assert.True(menu.Run(() => MGUIHandler.Current!.popupMenu.IsShowing));
    }

    [Fact]
    public void The_end_rule_on_the_card_is_the_rules_end_rule()
    {
        // The shots after which a lead can end the match, and the last one, as the rules decide them.
        var early = new SortedSet<int>();
        // Stops short of MaxShots, because the card names that last shot in a phrase of its own,
        // checked separately below.
        for (var shots = 1; shots < PenaltyRules.MaxShots; shots++)
        {
            // Shots alternate and A begins: after 5 shots A has taken 3 and B 2, so a runs from 0
            // to 3 and b from 0 to 2.
            var kicksA = (shots + 1) / 2;
            for (var a = 0; a <= kicksA; a++)
            {
                for (var b = 0; b <= shots / 2; b++)
                {
                    if (PenaltyRules.IsOver(shots, a, b))
                    {
                        // Several scores can end the match after the same shot. The set keeps one
                        // copy of the number, and its order supplies Min and Max for the sentence
                        // below.
                        early.Add(shots);
                    }
                }
            }
        }

        // Single throws if the heading is missing or appears twice, so renaming the row breaks
        // this test.
        var end = IngameScreen.RULES_ROWS.Single(r => r.Heading == "The end").Text;
        Assert.Equal([4, 6], early);
        // Built from the rules' own values, so changing DecisiveLead or the deciding shots fails
        // here until the card's text follows.
        Assert.Contains($"after the {Ordinal(early.Min)} or {Ordinal(early.Max)} shot when one player leads by {Words(PenaltyRules.DecisiveLead)} goals", end, StringComparison.Ordinal);
        Assert.Contains($"after the {Ordinal(PenaltyRules.MaxShots)} shot at the latest", end, StringComparison.Ordinal);
        Assert.Contains("a draw gives both stakes back", end, StringComparison.Ordinal);
    }

    private static void Close(GameDevice game, string closer)
    {
        switch (closer)
        {
            case "button":
                game.Press(CARD + "/Card/" + IngameScreen.RULES_CLOSE);
                break;
            case "Esc":
                game.Host.Input.Press(Key.Escape);
                // Gives the game a frame in which to read the key before the test looks at the
                // screen.
                game.Frames(1);
                break;
            // Takes Enter and any unknown name, so a misspelled closer in the table would press
            // Enter without an error.
            default:
                game.Host.Input.Press(Key.Enter);
                game.Frames(1);
                break;
        }
    }

    /// <summary>
    /// Adds the same ending to any number, which fits 4 and 6; a rule change that yields 1, 2 or 3
    /// would need other endings.
    /// </summary>
    private static string Ordinal(int n) => n.ToString(CultureInfo.InvariantCulture) + "th";

    /// <summary>
    /// Spells out only 2; another lead is written in digits, and the card has to use the same form
    /// to match.
    /// </summary>
    private static string Words(int n) => n == 2 ? "two" : n.ToString(CultureInfo.InvariantCulture);
}
