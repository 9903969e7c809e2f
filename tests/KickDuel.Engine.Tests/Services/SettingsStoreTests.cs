/*
 * Checks a settings file that is held in memory, written on Save and read again by a new store on
 * the same path. The first test covers the round trip and conversions between types. The others
 * put something unusable at the path and expect it to be renamed to the next free ".bad-N" name,
 * one log line, default values, and a store that can save again.
 */
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Services;

[Collection("log")]
public sealed class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_restart_only_after_save()
    {
        using var temp = new TempDir();
        var path = temp["config/settings.json"];
        var store = new SettingsStore(path);

        Assert.Equal(1.0f, store.GetFloat("SoundVolume", 1.0f));
        store.SetFloat("SoundVolume", 0.1f);
        store.SetInt("JoystickControl", 1);
        store.SetString("NET_NICKNAME", "Zoë_42");
        store.SetBool("flag", true);
        store.SetString("doomed", "x");
        store.DeleteKey("doomed");
        // NaN has no JSON number form; the key is expected to be missing after the restart, and
        // the other values must still be saved.
        store.SetFloat("MusicVolume", float.NaN);
        // A second store on the same path sees nothing yet, which proves that setters do not write
        // to disk.
        Assert.False(new SettingsStore(path).HasKey("SoundVolume"));

        Assert.True(store.Save());
        var again = new SettingsStore(path);

        Assert.Equal(0.1f, again.GetFloat("SoundVolume", 1.0f));
        Assert.Equal(1, again.GetInt("JoystickControl"));
        Assert.Equal("Zoë_42", again.GetString("NET_NICKNAME"));
        Assert.True(again.GetBool("flag"));
        Assert.False(again.HasKey("doomed"));
        Assert.False(again.HasKey("MusicVolume"));
        // Stored types convert on reading: the int 1 reads as "1", while text that is no number
        // gives the caller's fallback of 7.
        Assert.Equal("1", again.GetString("JoystickControl"));
        Assert.Equal(7, again.GetInt("NET_NICKNAME", 7));
        var text = File.ReadAllText(path);
        Assert.Contains("0.1", text);
        Assert.Contains("Zoë_42", text);
        // The settings file must be alone in its folder, so saving may leave no temporary file
        // behind.
        Assert.Equal([path], Directory.GetFiles(temp["config"]));
    }

    [Theory]
    [InlineData("{ \"SoundVolume\": 0.5")]
    [InlineData("[0.5]")]
    [InlineData("")]
    [InlineData("{\"SoundVolume\": 0.5, \"SoundVolume\": 0.2}")]
    public void An_unreadable_file_is_moved_aside_and_defaults_are_used(string content)
    {
        using var temp = new TempDir();
        var path = temp["settings.json"];
        // With .bad-1 already taken, the new bad file must go to .bad-2 and leave the older one
        // untouched.
        File.WriteAllText(path + ".bad-1", "an older bad file");
        File.WriteAllText(path, content);
        using var log = new LogCapture();

        // The rows are cut-off JSON, a root that is not an object, an empty file and a repeated
        // key. In the last, neither 0.5 nor 0.2 is picked: the whole file is refused.
        var store = new SettingsStore(path);

        Assert.Equal(1.0f, store.GetFloat("SoundVolume", 1.0f));
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(path + ".bad-2"));
        Assert.Equal("an older bad file", File.ReadAllText(path + ".bad-1"));
        Assert.Single(log.From(nameof(SettingsStore)));

        store.SetFloat("SoundVolume", 0.25f);
        Assert.True(store.Save());
        Assert.Equal(0.25f, new SettingsStore(path).GetFloat("SoundVolume"));
    }

    [Theory]
    [InlineData("too large")]
    [InlineData("directory")]
    public void A_file_too_large_or_a_directory_in_its_place_is_moved_aside_unread(string kind)
    {
        using var temp = new TempDir();
        var path = temp["settings.json"];
        if (kind == "directory")
        {
            // The inner folder makes the directory non-empty, and it must still be there after the
            // move.
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        }
        else
        {
            // Sparse: the size is what matters, and reading it would take 300 MB.
            using var big = File.Create(path);
            // The handle closes at the end of this block, before the store opens the path.
            big.SetLength(300L * 1024 * 1024);
        }

        using var log = new LogCapture();

        var store = new SettingsStore(path);

        Assert.False(store.HasKey("SoundVolume"));
        Assert.False(File.Exists(path) || Directory.Exists(path));
        Assert.True(File.Exists(path + ".bad-1") || Directory.Exists(path + ".bad-1/inside"));
        Assert.Contains(kind == "directory" ? "is a directory" : "larger than 1 MB", Assert.Single(log.From(nameof(SettingsStore))));
        store.SetInt("JoystickControl", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(path).GetInt("JoystickControl"));
    }
}
