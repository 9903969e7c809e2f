/*
 * Takes a player through the nickname screen and then starts a second device on the same folder,
 * as the next run would. The name must enable OK, be stored, reach the match screen and make the
 * second start skip the nickname screen.
 */
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Screens;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Screens;

public sealed class NicknameScreenTests : IDisposable
{
    /// <summary>
    /// Holds the settings both devices use; xUnit disposes the test class after the test, which
    /// removes the folder's hold on it.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OK_waits_for_a_name_then_stores_it_and_opens_the_match_screen_and_the_next_run_skips_ahead()
    {
        var game = GameDevice.Start(GameScreens.Nickname, _folder.Path);
        Assert.Equal(GameScreens.Nickname, game.Device.Screens.Current);
        Assert.False(game.Run(() => game.Get<Button>(NicknameScreen.OK).Interactable));
        Assert.Contains("KICKDUEL", game.Host.Renderer.Texts);

        game.Press(NicknameScreen.INPUT);
        game.Host.Input.Type("Keeper_7");
        game.Frames(2);
        Assert.True(game.Run(() => game.Get<Button>(NicknameScreen.OK).Interactable));
        game.Press(NicknameScreen.OK);
        game.Frames(2);

        Assert.Equal(GameScreens.IngameScene, game.Device.Screens.Current);
        // The match screen adds the installation's id: "{name}_{id}".
        Assert.StartsWith("Keeper_7_", game.Run(MultiplayerService.GetLocalNickName), StringComparison.Ordinal);
        Assert.Equal("Keeper_7", game.Text(IngameScreen.PLAYER_NAME));
        // A new store reads the file itself, which proves the name reached the disk, and without
        // the id.
        Assert.Equal("Keeper_7", new SettingsStore(Path.Combine(_folder.Path, "config", SettingsStore.FileName)).GetString(MGLoginHandler.NET_NICKNAME));

        // Nothing is typed or pressed here: the stored name alone must lead on to the match
        // screen.
        var again = GameDevice.Start(GameScreens.Nickname, _folder.Path);
        Assert.Equal(GameScreens.IngameScene, again.Device.Screens.Current);
        Assert.StartsWith("Keeper_7_", again.Run(MultiplayerService.GetLocalNickName), StringComparison.Ordinal);
    }
}
