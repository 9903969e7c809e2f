/*
 * Compares GameBoot.Modes with the defaults of the room server, the platform server and the
 * referee table, and checks that the modes can be told apart and played. The first two tests work
 * on plain data; the third starts a device on the screen of each mode that has a match manager and
 * reads its live scene. NoRoom stands in for a server room, so that referees can be created and
 * their types compared.
 */
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Protocol;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;
using KickDuel.PlatformServer;

namespace KickDuel.Game.Tests.Boot;

/// <summary>The list of game modes is the one place that says what the product offers; the servers and the menus follow it.</summary>
public sealed class GameModeTests
{
    [Fact]
    public void The_servers_defaults_seat_stake_and_referee_exactly_the_modes_of_the_list()
    {
        // Both sides are sorted because only the content has to agree. They stay sequences, not
        // sets, so a version listed twice on one side also fails.
        var staked = GameBoot.Modes.Where(m => m.Staked).Select(m => m.GameVersion).Order(StringComparer.Ordinal).ToArray();

        // The standalone servers cannot load the game, so their defaults are pinned to the list here.
        Assert.Equal(GameBoot.RoomVersions.Order(StringComparer.Ordinal), RoomCoreOptions.GameVersions.Order(StringComparer.Ordinal));
        Assert.Equal(staked, new RoomCoreOptions().PairedVersions.Order(StringComparer.Ordinal));
        Assert.Equal(staked, new PlatformServerOptions().StakedGameVersions.Order(StringComparer.Ordinal));
        Assert.Equal(staked, GameReferees.All().Keys.Order(StringComparer.Ordinal));
        Assert.Equal(staked, GameBoot.RoomReferees(null).Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Each_mode_has_its_own_name_version_screen_and_tile_and_a_staked_one_all_a_match_needs()
    {
        // These values must be unique within the list: two modes that share a TileButton, for
        // example, leave one distinct value too few. The comparison is ordinal, so names that
        // differ only in case count as different.
        foreach (var pick in new Func<GameMode, string>[] { m => m.Name, m => m.GameVersion, m => m.Screen, m => m.TileButton, m => m.Title })
        {
            Assert.Equal(GameBoot.Modes.Length, GameBoot.Modes.Select(pick).Distinct(StringComparer.Ordinal).Count());
        }

        foreach (var mode in GameBoot.Modes.Where(m => m.Staked))
        {
            Assert.NotNull(mode.PlayerTemplate);
            // IsSubclassOf is false for the base class itself, and a missing manager gives null,
            // which Assert.True also rejects.
            Assert.True(mode.MatchManager?.IsSubclassOf(typeof(MGGameSyncManagerBase)), mode.Name);
            var room = new NoRoom(mode.GameVersion);
            // The server's table and the mode build their referees separately, so the runtime
            // types are compared. A mode that returns no referee fails, because the left side has
            // a type.
            Assert.Equal(GameReferees.All()[mode.GameVersion](room).GetType(), mode.CreateReferee(room, null)?.GetType());
        }
    }

    [Fact]
    public void Every_mode_screen_is_registered_and_its_menu_offers_each_other_mode_once()
    {
        // Modes without a match manager are not opened here, but their tiles are still expected on
        // the other screens.
        foreach (var mode in GameBoot.Modes.Where(m => m.MatchManager is not null))
        {
            var game = GameDevice.Start(mode.Screen);
            Assert.Equal(mode.Screen, game.Device.Screens.Current);
            var tiles = game.Run(() => GameBoot.Modes.Where(m => game.Device.World.FindObject(m.TileButton)?.GetBehaviour<Button>() is not null).Select(m => m.Name).ToArray());
            // The tiles are collected in list order, so the sequences match only if the current
            // mode has no button of its own and no other mode lacks one.
            Assert.Equal(GameBoot.Modes.Where(m => m != mode).Select(m => m.Name), tiles);
            // A missing caller or manager gives null and fails; the type must be exactly the
            // mode's, not a subclass.
            Assert.True(game.Run(() => MGNetWorkClassCaller.I?.m_gsyncManager?.GetType() == mode.MatchManager), mode.Name);
        }
    }

    /// <summary>A room that takes everything a referee asks and holds nothing.</summary>
    private sealed class NoRoom(string version) : IRefereeContext
    {
        public string RoomName => "room";

        public string GameVersion => version;

        public RoomRules Rules { get; } = new(2, 0, 0);

        public double ServerTime => 0;

        /// <summary>
        /// Stays empty even though SetProperties answers true, so a referee that reads back what it
        /// wrote finds nothing.
        /// </summary>
        public IReadOnlyDictionary<string, PropertyValue> Properties { get; } = new Dictionary<string, PropertyValue>();

        public bool IsPresent(int playerId) => false;

        public bool SetProperties(IReadOnlyList<KeyValuePair<string, PropertyValue>> pairs) => true;

        public void OpenSealWindow(int key, double serverTime)
        {
        }

        public int NewMatch() => 0;

        public void Claim(RefereeClaim claim)
        {
        }

        public void Report(RefereeResult result)
        {
        }
    }
}
