/*
 * Checks how a game's name decides where its files live and which link scheme its device accepts.
 * Environment variables come from a lookup function passed to the folder methods, so the tests
 * never touch the real user's settings. The folder cases follow the XDG rules: an absolute
 * variable wins, and anything else falls back to a path under the home.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Hosting;

public sealed class GameIdentityTests
{
    /// <summary>
    /// No scheme is given, so the name serves as the scheme too.
    /// </summary>
    private static readonly GameIdentity KickDuel = new("kickduel");

    /// <summary>
    /// An unknown name yields null, as an unset variable would: the default tuple that
    /// FirstOrDefault returns has a null Value.
    /// </summary>
    private static Func<string, string?> Variables(params (string Name, string Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;

    // The folders players' settings, data and secrets already live in: the same name must find them again.
    public static TheoryData<string, string, string> Folders => new()
    {
        { "config", "", "/home/p/.config/kickduel" },
        { "config", "XDG_CONFIG_HOME=/cfg", "/cfg/kickduel" },
        { "config", "XDG_CONFIG_HOME=relative/cfg", "/home/p/.config/kickduel" },
        { "data", "", "/home/p/.local/share/kickduel" },
        { "data", "XDG_DATA_HOME=/d", "/d/kickduel" },
        { "config root", "", "/home/p/.config" },
        { "config root", "XDG_CONFIG_HOME=/cfg", "/cfg" },
        { "config root", "XDG_CONFIG_HOME=relative/cfg", "/home/p/.config" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_user_s_folders_of_kickduel_are_where_they_always_were(string folder, string variable, string expected)
    {
        var parts = variable.Split('=');
        // An entry holding "NAME=value" sets that variable next to HOME; one without "=" leaves
        // HOME alone in the environment.
        var environment = parts.Length == 2 ? Variables(("HOME", "/home/p"), (parts[0], parts[1])) : Variables(("HOME", "/home/p"));

        Assert.Equal(expected, folder switch
        {
            "config" => XdgFolders.Config(KickDuel, environment),
            "config root" => XdgFolders.ConfigHome(environment),
            _ => XdgFolders.Data(KickDuel, environment),
        });
    }

    /// <summary>
    /// A null expectation means the home itself is unusable. The exact fallback then depends on the
    /// machine, so only its being absolute is checked.
    /// </summary>
    [Theory]
    [InlineData("/home/not-made-yet", "/home/not-made-yet/.local/share/kickduel")]
    [InlineData("relative/home", null)]
    [InlineData("", null)]
    public void A_home_not_made_yet_is_still_the_home_and_the_folders_are_never_relative(string home, string? expected)
    {
        var data = XdgFolders.Data(KickDuel, Variables(("HOME", home)));

        // A relative folder would put the player's files in whatever directory the game was started from.
        Assert.True(Path.IsPathRooted(data), data);
        if (expected is not null)
        {
            Assert.Equal(expected, data);
        }
    }

    [Fact]
    public void A_headless_device_takes_its_host_s_game_for_its_temp_folder_and_link_scheme()
    {
        var host = new HeadlessHost("a", game: KickDuel);

        Assert.Same(KickDuel, host.Device.Game);
        // Each host gets its own folder, so it is the parent that carries the game's name.
        Assert.Equal(Path.Combine(Path.GetTempPath(), "kickduel-headless"), Path.GetDirectoryName(host.Folder));
        Assert.True(host.Device.Browser.IsAllowed("kickduel://kickduel?token=x"));
        // A host made without this game must refuse the link, which shows that the scheme comes
        // from the identity and is not allowed everywhere.
        Assert.False(new HeadlessHost("b").Device.Browser.IsAllowed("kickduel://kickduel?token=x"));
    }

    /// <summary>
    /// The accepted rows show that a dash, dot and digit may stand in a name and a plus in a
    /// scheme. The refused ones cover separators, "..", capitals and spaces in names, and a leading
    /// digit or a colon in schemes.
    /// </summary>
    [Theory]
    [InlineData("kickduel", null, true)]
    [InlineData("kick-duel.2", "kd+x", true)]
    [InlineData("", null, false)]
    [InlineData("..", null, false)]
    [InlineData("../kickduel", null, false)]
    [InlineData("kick/duel", null, false)]
    [InlineData("KickDuel", null, false)]
    [InlineData("kick duel", null, false)]
    [InlineData("kickduel", "1game", false)]
    [InlineData("kickduel", "kick:duel", false)]
    public void A_name_becomes_a_folder_name_so_only_plain_names_and_schemes_are_taken(string name, string? scheme, bool taken)
    {
        if (taken)
        {
            var game = new GameIdentity(name, scheme);
            // A scheme that is given wins over the name: "kick-duel.2" with "kd+x" answers to
            // "kd+x".
            Assert.Equal(scheme ?? name, game.Scheme);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => new GameIdentity(name, scheme));
        }
    }
}
