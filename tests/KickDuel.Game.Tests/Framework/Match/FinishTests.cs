/*
 * Runs the end of a match on a headless host and checks the result, the popup and the sound chosen
 * for it. Screen builds the popup and countdown that the UI handler needs, and Players creates two
 * players with given round wins. A frame must then run before Register makes them the local player
 * and the opponent. After that FinishGame works out the result from the round wins, or takes one
 * as its argument.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Framework.Match;

public sealed class FinishTests
{
    /// <summary>
    /// The winner is the name of the player with more round wins: 1 against 3 is a loss here and
    /// shows "you". Equal counts show NO_WINNER instead of a name.
    /// </summary>
    [Theory]
    [InlineData(2, 0, MatchResult.Win, "me")]
    [InlineData(1, 3, MatchResult.Lose, "you")]
    [InlineData(3, 3, MatchResult.Draw, PopupResult.NO_WINNER)]
    public void The_end_on_round_wins_shows_the_result_and_the_winner_and_hides_the_countdowns(int mine, int theirs, MatchResult result, string winner)
    {
        var host = new HeadlessHost();
        var (screen, popup) = host.Run(() => Screen());
        var players = host.Run(() => Players(mine, theirs));
        // Lets both players run for the first time while the registry is not yet set by Register.
        host.RunFrames(1);
        host.Run(() =>
        {
            Register(players);
            ((MGUIHandler)screen.Locator.m_uiHandler!).m_countDown!.StartCount(null);
            // No result is passed, so it has to come from the registered players. The countdown
            // started just above is still to be stopped by this call.
            screen.Sync.FinishGame();
            Assert.True(screen.Sync.IsGameFinished);
        });
        host.RunFrames(1);

        host.Run(() =>
        {
            Assert.True(popup.IsShowing);
            Assert.Equal(result, popup.m_result);
            Assert.Equal(winner, popup.m_LblWinerName!.Text);
            // The countdown was started but given no time to run out, so it is finished only
            // because FinishGame ended it.
            Assert.True(((MGUIHandler)screen.Locator.m_uiHandler!).m_countDown!.IsFinished());
        });
    }

    [Fact]
    public void A_match_ends_once_a_later_win_by_departure_changes_nothing()
    {
        var host = new HeadlessHost();
        var (screen, popup) = host.Run(() => Screen());
        var players = host.Run(() => Players(0, 2));
        host.RunFrames(1);
        host.Run(() =>
        {
            Register(players);
            screen.Sync.FinishGame();
            // The first call has settled on a loss from 0 against 2. This one names a win
            // outright, as a departure would, and must be ignored.
            screen.Sync.FinishGame(MatchResult.Win);
        });
        host.RunFrames(2);
        host.Run(() =>
        {
            Assert.Equal(MatchResult.Lose, popup.m_result);

            // The per-round reset clears the flag; the result still stands.
            screen.Sync.m_gameFinished = false;
            // With m_gameFinished false, the guard against a second result has to rest on
            // something other than that flag.
            screen.Sync.FinishGame(MatchResult.Win);
            Assert.Equal(MatchResult.Lose, popup.m_result);
        });
    }

    /// <summary>
    /// A draw has no sound of its own and uses Ready.
    /// </summary>
    [Theory]
    [InlineData(MatchResult.Win, SoundType.Win)]
    [InlineData(MatchResult.Lose, SoundType.Lose)]
    [InlineData(MatchResult.Draw, SoundType.Ready)]
    public void A_draw_sounds_neither_like_a_win_nor_like_a_loss(MatchResult result, SoundType sound) =>
        Assert.Equal(sound, MGGameSyncManagerBase.ResultSound(result));

    private static (TestScreen, PopupResult) Screen()
    {
        var screen = TestScreen.Open("me", withUi: true);
        var ui = ((MGUIHandler)screen.Locator.m_uiHandler!);
        var popupObj = new SceneObject("Result");
        new SceneObject("Root", popupObj);
        var name = new SceneObject("Name").AddBehaviour<Engine.Ui.Label>();
        var popup = popupObj.AddBehaviour<PopupResult>();
        popup.m_LblWinerName = name;
        ui.popupResult = popup;
        var countObj = new SceneObject("Count");
        // The first test starts this countdown through the UI handler, so the field must be filled
        // before a match is finished.
        ui.m_countDown = countObj.AddBehaviour<SumoCountDown>();
        return (screen, popup);
    }

    /// <summary>Offline both objects count as local when they first run: the registry is set after.</summary>
    private static (FootballPlayer, FootballPlayer) Players(int mine, int theirs)
    {
        var me = new SceneObject("me").AddBehaviour<FootballPlayer>();
        var you = new SceneObject("you").AddBehaviour<FootballPlayer>();
        me.m_wgpUserInfo = new global::KickDuel.Game.Framework.WGPOrvoWalletUserShort(0, "me", "1");
        you.m_wgpUserInfo = new global::KickDuel.Game.Framework.WGPOrvoWalletUserShort(0, "you", "2");
        // These counters are what a FinishGame call without an argument compares, so they must be
        // set before it.
        me.m_roundWinCounter = mine;
        you.m_roundWinCounter = theirs;
        return (me, you);
    }

    /// <summary>
    /// The roles decide the side of the result: with the two swapped, 2 against 0 would read as a
    /// loss. Call it only after the players have had their first frame.
    /// </summary>
    private static void Register((FootballPlayer Me, FootballPlayer You) players)
    {
        MGNWGameManager.I.LocalPlayer = players.Me;
        MGNWGameManager.I.OppPlayer = players.You;
    }
}
