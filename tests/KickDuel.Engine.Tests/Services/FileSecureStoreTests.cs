/*
 * Checks that a secret store keeps its values in a sealed file beside a separate key file, and
 * what happens when that pair no longer opens. Each test writes through one store and then builds
 * another over the same folder to stand for a restart, so what the later one returns must have
 * come from disk. Log output is captured too, because a secret must not show up there either.
 */
using System.Runtime.Versioning;
using System.Text;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Services;

[Collection("log")]
[UnsupportedOSPlatform("windows")]
public sealed class FileSecureStoreTests
{
    private const string Secret = "hunter2-correct-horse";

    [Fact]
    public void Secrets_are_sealed_on_disk_under_an_owner_only_key_and_survive_a_restart()
    {
        using var temp = new TempDir();
        using var log = new LogCapture();
        var folder = new DataFolder(temp["data"]);
        var store = new FileSecureStore(folder);

        Assert.Null(store.Get("userpassword"));
        Assert.True(store.Set("userpassword", Secret));
        Assert.True(store.Set("privateKey", "0xabc"));
        Assert.True(store.Delete("privateKey"));
        // Deleting a name that was never stored also reports success, so a caller need not look
        // first.
        Assert.True(store.Delete("never-set"));

        var again = new FileSecureStore(new DataFolder(temp["data"]));
        Assert.Equal(Secret, again.Get("userpassword"));
        Assert.Null(again.Get("privateKey"));

        var sealedBytes = File.ReadAllBytes(temp["data/" + FileSecureStore.SecretsFileName]);
        // Neither the value nor the name it is stored under may be legible in the file.
        Assert.DoesNotContain(Secret, Encoding.UTF8.GetString(sealedBytes));
        Assert.DoesNotContain("userpassword", Encoding.UTF8.GetString(sealedBytes));
        var keyPath = temp["data/" + FileSecureStore.KeyFileName];
        Assert.Equal(32, File.ReadAllBytes(keyPath).Length);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
        Assert.DoesNotContain(log.Lines, l => l.Contains(Secret, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("flip a byte")]
    [InlineData("lose the key")]
    [InlineData("truncate")]
    public void A_file_that_does_not_open_is_moved_aside_and_the_store_starts_empty(string damage)
    {
        using var temp = new TempDir();
        new FileSecureStore(new DataFolder(temp.Path)).Set("password", Secret);
        var secretsPath = temp[FileSecureStore.SecretsFileName];
        var bytes = File.ReadAllBytes(secretsPath);
        switch (damage)
        {
            case "flip a byte":
                // Changing one bit of the last byte is enough for the whole file to be refused.
                bytes[^1] ^= 1;
                File.WriteAllBytes(secretsPath, bytes);
                break;
            case "lose the key":
                File.Delete(temp[FileSecureStore.KeyFileName]);
                break;
            default:
                File.WriteAllBytes(secretsPath, bytes[..10]);
                break;
        }

        // Capture starts after the first store has written, so the single line expected below
        // comes from opening the damaged file.
        using var log = new LogCapture();
        var store = new FileSecureStore(new DataFolder(temp.Path));

        Assert.Null(store.Get("password"));
        Assert.True(File.Exists(secretsPath + ".bad-1"));
        var line = Assert.Single(log.From(nameof(FileSecureStore)));
        Assert.DoesNotContain(Secret, line);
        Assert.True(store.Set("password", "new"));
        Assert.Equal("new", new FileSecureStore(new DataFolder(temp.Path)).Get("password"));
    }
}
