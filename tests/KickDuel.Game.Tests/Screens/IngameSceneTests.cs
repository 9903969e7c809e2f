/*
 * Starts the match screen on a test device and checks what its menu, notice bar and popups show. A
 * test changes game state or presses a control by name, lets frames or seconds pass, then reads
 * label texts, visibility and the texts the renderer drew. Access to game objects goes through
 * game.Run. An exit shows itself as one more screen load, so tests compare LoadCount with a value
 * taken just before the action.
 */
using System.Globalization;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Screens;

public sealed class IngameSceneTests
{
    [Fact]
    public void Menu_shows_the_player_the_balance_and_play_with_its_stake()
    {
        var game = GameDevice.Start(GameScreens.IngameScene);
        // The name is set after the screen has started, so the label has to pick up the change in
        // the next frame.
        game.Run(() => MultiplayerService.SetLocalNickName("Robin"));
        game.Frames(1);

        Assert.True(game.Shown("PopupMenu/Root"));
        Assert.Equal("Robin", game.Text(IngameScreen.PLAYER_NAME));
        Assert.Equal("0", game.Text(IngameScreen.BALANCE));
        // These are the texts that were drawn, which a label's stored text alone would not prove.
        var texts = game.Host.Renderer.Texts;
        foreach (var expected in new[] { "PLAY", "Stake 100", "Settings", "Account", "Robin" })
        {
            Assert.Contains(expected, texts);
        }

        Assert.False(game.Shown(IngameScreen.EXIT));
        Assert.True(game.Run(() => MGUIHandler.Current is not null));
    }

    [Fact]
    public void A_name_with_direction_overrides_and_a_line_break_is_shown_with_them_escaped()
    {
        var game = GameDevice.Start(GameScreens.IngameScene);
        game.Run(() => MultiplayerService.SetLocalNickName("Ro\u202Enib\n[Game] paid_7f3a"));
        game.Frames(1);

        Assert.Equal("Ro\\u202Enib\\u000A[Game] paid", game.Text(IngameScreen.PLAYER_NAME));
        Assert.DoesNotContain(game.Host.Renderer.Texts, t => t.Contains('\u202E') || t.Contains('\n'));
    }

    [Fact]
    public void Balance_follows_the_stored_value_in_invariant_form_under_a_comma_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is changed. Under it, a number formatted
        // without naming a culture would read "99,5".
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var game = GameDevice.Start(GameScreens.IngameScene);
            game.Run(() =>
            {
                WGPOrvoWalletUser.m_balance = 99.5f;
                GameConfig.TOKEN_PER_MATCH = 12.5f;
            });
            game.Frames(1);
            Assert.Equal("99.5", game.Text(IngameScreen.BALANCE));
        }
        finally
        {
            // The current culture outlives the test on its thread, so it is put back even when an
            // assertion throws.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Auto_play_at_set_up_presses_play_once_and_is_off_afterwards()
    {
        var game = GameDevice.Start(GameScreens.IngameScene);
        // The first set-up has already run by now, so the flag is set and the screen loaded again
        // for a second set-up to see it.
        game.Run(() =>
        {
            GameConfig.autoPlay = true;
            game.Device.Screens.Load(GameScreens.IngameScene);
        });
        game.Frames(2);

        Assert.False(game.Run(() => GameConfig.autoPlay));
        Assert.Equal(game.Run(MGUIHandler.StakeNotice), game.Text("Notice/Bar/Text"));
        Assert.True(game.Shown(IngameScreen.CHECK_BALANCE + "/Root"));
        Assert.True(game.Shown("PopupMenu/Root"));
    }

    [Fact]
    public void With_the_sound_bank_the_menu_music_plays_once()
    {
        var game = GameDevice.Start(GameScreens.IngameScene, sounds: true);
        // The whole list is compared, so a second start of the music or any other sound would fail
        // here; the loop flag below rules out a repeat.
        Assert.Equal(["BGMenu"], game.Host.Audio.Played);
        game.Run(() => Assert.False(SoundManager.Instance!.m_BgMusic!.Loop));
    }

    [Fact]
    public void Retry_without_a_way_to_open_a_room_says_so_and_exits_to_a_fresh_menu()
    {
        var game = GameDevice.Start(GameScreens.IngameScene);
        // Starting the device loads a screen too, so the count is taken only now.
        var loads = game.Device.Screens.LoadCount;
        game.Run(() => MGUIHandler.Current!.ShowNotFoundOpponent());
        game.Seconds(0.3);
        game.Press(IngameScreen.NOT_FOUND_RETRY);
        game.Frames(1);
        Assert.Equal(MGUIHandler.CANNOT_CONNECT, game.Text("Notice/Bar/Text"));
        Assert.Equal(loads + 1, game.Device.Screens.LoadCount);
        Assert.False(game.Shown("PopupNotFound/Root"));
        Assert.True(game.Shown("PopupMenu/Root"));

        // A moving notice: it climbs while it shows and is gone 1.25 s after the call.
        game.Seconds(1.1);
        // 1.1 s falls short of the 1.25 s and 1.1 + 0.2 = 1.3 s is past it, so the two visibility
        // checks stand on either side of the notice's end.
        Assert.True(game.Shown("Notice"));
        Assert.InRange(game.Run(() => game.Find("Notice/Bar").LocalPosition.Y), 40f, 50f);
        game.Seconds(0.2);
        Assert.False(game.Shown("Notice"));
    }

    [Fact]
    public void Account_without_a_signed_in_user_says_so_in_the_notice_bar()
    {
        var game = GameDevice.Start(GameScreens.IngameScene);
        game.Press(IngameScreen.ACCOUNT);
        Assert.Equal(PopupMenu.NO_ACCOUNT, game.Text("Notice/Bar/Text"));
    }

    [Fact]
    public void Every_shell_popup_of_the_screen_shows_and_its_close_hides_it_or_exits()
    {
        var game = GameDevice.Start(GameScreens.IngameScene);
        var ui = game.Run(() => MGUIHandler.Current!);
        // Close only hides the settings and the exit confirmation; the message-like popups exit, which reloads the screen.
        (Func<MGUIHandler, BasePopup> Pick, bool Exits)[] cases =
        [
            (u => u.popupSetting!, false),
            (u => u.popupNotify!, false),
            (u => u.popupMessage!, true),
            (u => u.popupDisconnected!, true),
            (u => u.popupNotFound!, true),
            (u => u.popupNetworkError!, true),
            (u => u.popupOppLeftRoom!, true),
        ];
        foreach (var (pick, exits) in cases)
        {
            var loads = game.Device.Screens.LoadCount;
            // The popup is picked from the current handler in each pass, because an exiting case
            // before it has reloaded the screen and replaced the handler.
            var popup = game.Run(() => pick(MGUIHandler.Current!));
            game.Run(popup.Show);
            game.Seconds(0.25);
            Assert.True(game.Run(() => popup.m_Root!.ActiveInHierarchy), popup.Name);
            game.Press(popup.m_BtnClose!.Name);
            game.Seconds(0.25);
            // After an exit the popup belongs to the screen that was unloaded, so IsAlive is asked
            // first and the root is read only while the popup lives.
            Assert.False(game.Run(() => popup.IsAlive && popup.m_Root!.ActiveInHierarchy), popup.Name);
            Assert.Equal(loads + (exits ? 1 : 0), game.Device.Screens.LoadCount);
        }

        _ = ui;
        // The handler is fetched again, since the exits above replaced the one held in ui. The
        // first frame of the countdown draws 3.
        game.Run(() => MGUIHandler.Current!.m_countDown!.StartCount(null));
        game.Frames(1);
        Assert.Contains("3", game.Host.Renderer.Texts);
    }

}
