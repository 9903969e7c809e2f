/*
 * Tests file storage against a real temporary directory: reading, replacing and deleting by plain
 * name, owner-only permissions, and recovery from things that cannot be read. DataFolder takes
 * names rather than paths and answers a bad name with false or null instead of throwing.
 * AtomicFile is tested directly for a write that breaks off. Unix file modes are used throughout
 * the permission checks, hence the platform attribute on the class.
 */
using System.Runtime.Versioning;
using System.Text;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Services;

[UnsupportedOSPlatform("windows")]
[Collection("log")]
public sealed class DataFolderTests
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerDir = OwnerFile | UnixFileMode.UserExecute;

    [Fact]
    public void Files_round_trip_owner_only_and_replace_leaves_no_temp_files()
    {
        using var temp = new TempDir();
        // Created readable by group and others on purpose, so the mode check further down shows
        // that DataFolder tightens a folder that already exists.
        Directory.CreateDirectory(temp["data"], UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var folder = new DataFolder(temp["data"]);

        Assert.Null(folder.ReadText("playerinfo.dat"));
        Assert.True(folder.WriteText("playerinfo.dat", "first"));
        Assert.True(folder.WriteBytes("playerinfo.dat", [1, 2, 3]));

        Assert.Equal([1, 2, 3], folder.ReadBytes("playerinfo.dat"));
        // A second instance over the same path sees the file, so the answer comes from disk and
        // not from memory.
        Assert.True(new DataFolder(temp["data"]).Exists("playerinfo.dat"));
        Assert.Equal(OwnerFile, File.GetUnixFileMode(temp["data/playerinfo.dat"]));
        Assert.Equal(OwnerDir, File.GetUnixFileMode(temp["data"]));
        Assert.Equal(["playerinfo.dat"], Directory.GetFiles(temp["data"]).Select(Path.GetFileName));

        Assert.True(folder.Delete("playerinfo.dat"));
        Assert.False(folder.Exists("playerinfo.dat"));
        // Deleting a file that is already gone counts as success.
        Assert.True(folder.Delete("playerinfo.dat"));
    }

    [Theory]
    [InlineData("../escape.dat")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("sub/escape.dat")]
    [InlineData("sub\\escape.dat")]
    [InlineData("/tmp/escape.dat")]
    [InlineData("nul\0.dat")]
    [InlineData("line\nbreak")]
    public void A_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        using var temp = new TempDir();
        // The subfolder exists, so "sub/escape.dat" would be a writable path; it has to be refused
        // for its name.
        Directory.CreateDirectory(temp["data/sub"]);
        var folder = new DataFolder(temp["data"]);

        Assert.False(DataFolder.IsValidName(name));
        Assert.False(folder.WriteText(name, "x"));
        Assert.Null(folder.ReadBytes(name));
        Assert.False(folder.Exists(name));
        Assert.False(folder.Delete(name));
        // Searches the whole temp tree, because "../escape.dat" would land beside the data folder,
        // not in it.
        Assert.Empty(Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories));
        Assert.False(File.Exists("/tmp/escape.dat"));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_content_whole()
    {
        using var temp = new TempDir();
        var path = temp["settings.json"];
        File.WriteAllText(path, "old content");

        // Eight bytes are written before the exception. It must reach the caller, the old file
        // must stay complete, and the unfinished temp file must be gone.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write(Encoding.UTF8.GetBytes("new cont"));
            throw new IOException("disk full");
        }, ownerOnly: true));

        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(temp.Path));
    }

    /// <summary>
    /// A size equal to the cap is still read, one byte more is not, and -1 stands for a directory
    /// in the file's place.
    /// </summary>
    [Theory]
    [InlineData(CappedFile.MaxBytes, null)]
    [InlineData(CappedFile.MaxBytes + 1, "is larger than 1 MB")]
    [InlineData(-1, "is a directory")]
    public void A_file_over_the_cap_or_a_directory_is_moved_aside_and_the_place_is_free_again(int size, string? problem)
    {
        using var temp = new TempDir();
        var folder = new DataFolder(temp.Path);
        var path = temp["pending.dat"];
        // Takes the first free-looking name, so the moved item must become .bad-2 and leave this
        // older one untouched.
        File.WriteAllText(path + ".bad-1", "an older one");
        if (size < 0)
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllBytes(path, new byte[size]);
        }

        // Capturing starts after the setup, just before the read that may log.
        using var log = new LogCapture();

        var bytes = folder.ReadBytes("pending.dat", out var found);

        Assert.Equal(problem, found);
        if (problem is null)
        {
            Assert.Equal(size, bytes!.Length);
            Assert.Empty(log.From(nameof(DataFolder)));
            return;
        }

        Assert.Null(bytes);
        Assert.Contains("moved it to pending.dat.bad-2", Assert.Single(log.From(nameof(DataFolder))));
        // The moved item keeps its kind, so it is a file in the oversize case and a directory in
        // the other.
        Assert.True(File.Exists(temp["pending.dat.bad-2"]) || Directory.Exists(temp["pending.dat.bad-2"]));
        Assert.Equal("an older one", File.ReadAllText(path + ".bad-1"));
        Assert.True(folder.WriteText("pending.dat", "fresh"));
        Assert.Equal("fresh", folder.ReadText("pending.dat"));
    }
}
