/*
 * Tests SecureStore, which keeps secrets in the desktop's keyring if its tool answers and in a
 * file if not, and the exact calls KeyringSecureStore makes. A shell script takes the tool's
 * place: it logs its arguments and keeps each secret as a file in a vault folder. The tests read
 * the vault to see what reached the keyring and the data folder to see what fell back.
 */
using System.Runtime.Versioning;
using KickDuel.Desktop.Services;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Tests.Services;

[UnsupportedOSPlatform("windows")]
public sealed class SecureStoreTests
{
    // Stands in for the keyring tool: logs each call's arguments (one per line, then "==") and keeps each
    // secret in a file named after the last argument (the key).
    private const string FakeKeyring = """
        #!/bin/sh
        printf '%s\n' "$@" == >> "$DIR/calls"
        eval key=\${$#}
        case "$1" in
          store) cat > "$DIR/$key" ;;
          lookup) [ -f "$DIR/$key" ] && cat "$DIR/$key" ;;
          clear) rm -f "$DIR/$key" ;;
          *) exit 2 ;;
        esac
        """;

    private static readonly GameIdentity KickDuel = new("kickduel");

    [Fact]
    public void An_answering_keyring_holds_the_secrets_and_nothing_is_written_to_the_data_folder()
    {
        using var temp = new TempDir();
        Directory.CreateDirectory(temp["vault"]);
        // The vault's path is written into the script in place of $DIR, so the script needs no
        // environment variable.
        var tool = Script(temp, FakeKeyring.Replace("$DIR", temp["vault"]));

        var store = new SecureStore(new DataFolder(temp["data"]), new KeyringSecureStore(KickDuel, "KickDuel", tool));

        Assert.False(File.Exists(temp["vault/calls"]), "the keyring is asked at the first use, not when the window starts");
        Assert.True(store.UsesKeyring);
        // Spaces and a line break check that the value comes back whole, not split or cut at the
        // first line.
        Assert.True(store.Set("password", "s3cret with spaces\nand a line"));
        Assert.Equal("s3cret with spaces\nand a line", store.Get("password"));
        Assert.True(store.Delete("password"));
        // With its file gone the script's lookup prints nothing and exits with an error, which
        // must come back as null.
        Assert.Null(store.Get("password"));
        // Only the call log remains, so neither Delete nor the check behind UsesKeyring leaves an
        // entry.
        Assert.Equal(["calls"], Directory.GetFiles(temp["vault"]).Select(Path.GetFileName));
        Assert.False(Directory.Exists(temp["data"]));
    }

    [Fact]
    public void Entries_of_kickduel_carry_the_attributes_and_label_they_always_had()
    {
        // The keyring finds a player's saved secrets by these attributes: a change would lose them.
        using var temp = new TempDir();
        Directory.CreateDirectory(temp["vault"]);
        var keyring = new KeyringSecureStore(KickDuel, "KickDuel", Script(temp, FakeKeyring.Replace("$DIR", temp["vault"])));

        Assert.True(keyring.Set("password", "s3cret"));
        Assert.Equal("s3cret", keyring.Get("password"));
        Assert.True(keyring.Delete("password"));

        // The script ends each call with a "==" line, so splitting there gives one block per call.
        // The filter drops blocks that held nothing but line breaks.
        var calls = string.Join('\n', File.ReadAllLines(temp["vault/calls"])).Split("==", StringSplitOptions.RemoveEmptyEntries)
            .Select(call => call.Trim('\n').Split('\n'))
            .Where(call => call is not [""]);
        // The test makes three calls but four are logged: the last lookup, after the clear, comes
        // from Delete itself.
        Assert.Equal(
            [
                ["store", "--label=KickDuel password", "application", "kickduel", "key", "password"],
                ["lookup", "application", "kickduel", "key", "password"],
                ["clear", "application", "kickduel", "key", "password"],
                ["lookup", "application", "kickduel", "key", "password"],
            ],
            calls);
        // Other processes can read a command line, so the secret must reach the tool through its
        // standard input.
        Assert.DoesNotContain("s3cret", File.ReadAllText(temp["vault/calls"]));
    }

    [Theory]
    [InlineData("#!/bin/sh\nexec sleep 30\n")]
    [InlineData("#!/bin/sh\necho 'Cannot autolaunch D-Bus without X11 $DISPLAY' >&2\nexit 1\n")]
    [InlineData(null)]
    public void A_keyring_that_hangs_fails_or_is_missing_falls_back_to_the_file(string? script)
    {
        using var temp = new TempDir();
        var tool = script is null ? temp["no-such-tool"] : Script(temp, script);

        // The 300 ms limit ends the script that sleeps for 30 s, so the hanging case takes the
        // same path as the failing ones.
        var store = new SecureStore(new DataFolder(temp["data"]), new KeyringSecureStore(KickDuel, "KickDuel", tool, TimeSpan.FromMilliseconds(300)));

        Assert.False(store.UsesKeyring);
        Assert.True(store.Set("password", "s3cret"));
        // A separate store reads the same folder, which proves that the secret is on disk and not
        // just held in memory.
        Assert.Equal("s3cret", new FileSecureStore(new DataFolder(temp["data"])).Get("password"));
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("not executable", false)]
    [InlineData("installed", true)]
    public void The_tool_is_looked_up_on_path_and_its_absence_is_said_once(string bin, bool found)
    {
        using var temp = new TempDir();
        Directory.CreateDirectory(temp["vault"]);
        Directory.CreateDirectory(temp["bin"]);
        if (bin != "none")
        {
            var script = Script(temp, FakeKeyring.Replace("$DIR", temp["vault"]));
            File.Move(script, temp["bin/secret-tool"]);
            if (bin == "not executable")
            {
                // The file is there but cannot be run, and must be treated as if the tool were not
                // installed.
                File.SetUnixFileMode(temp["bin/secret-tool"], UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }

        // The search has to get past a relative folder and one without the tool before it reaches
        // the right one.
        var path = string.Join(':', "relative/bin", temp["empty"], temp["bin"]);
        var lines = new System.Collections.Concurrent.ConcurrentQueue<(LogLevel Level, string Line)>();
        Log.Configure(LogLevel.Debug, (level, line) => lines.Enqueue((level, line)));
        try
        {
            // The bare tool name makes the store search PATH, and the function supplies the test's
            // own PATH in place of the machine's.
            var store = new SecureStore(new DataFolder(temp["data"]), new KeyringSecureStore(KickDuel, "KickDuel", KeyringSecureStore.Tool, environment: name => name == "PATH" ? path : null));
            Assert.Equal(found, store.UsesKeyring);
            // Repeated use is the point: six calls follow the first check, and still only one
            // warning may be logged.
            for (var i = 0; i < 3; i++)
            {
                Assert.True(store.Set("password", "s3cret" + i));
                Assert.Equal("s3cret" + i, store.Get("password"));
            }
        }
        finally
        {
            // The log set-up is shared by the whole process, so it is put back even when an
            // assertion fails.
            Log.Configure(LogLevel.Info, Console.Error.WriteLine);
        }

        var keyringLines = lines.Where(l => l.Line.Contains($"[{nameof(KeyringSecureStore)}]", StringComparison.Ordinal)).ToList();
        if (found)
        {
            Assert.Empty(keyringLines);
            // Directory.GetFiles promises no order, hence the sort.
            Assert.Equal(["calls", "password"], Directory.GetFiles(temp["vault"]).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        else
        {
            var (level, line) = Assert.Single(keyringLines);
            Assert.Equal(LogLevel.Warning, level);
            Assert.Contains("secret-tool is not installed", line);
            Assert.Empty(Directory.GetFiles(temp["vault"]));
        }
    }

    private static string Script(TempDir temp, string text)
    {
        var path = temp["secret-tool"];
        // A carriage return at the end of the #! line would become part of the interpreter's name,
        // and the script would not start.
        File.WriteAllText(path, text.ReplaceLineEndings("\n"));
        // A newly written file has no execute permission, and without it the script counts as
        // missing.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
