using System.Text;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

/// <summary>
/// The player's private data folder (owner-only rights). Files are addressed by plain names only,
/// so that a name built from outside input can never reach a file elsewhere. Failures are logged and
/// reported by the results (null, false), never thrown.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The folder of the freedesktop rules: $XDG_DATA_HOME/NAME or ~/.local/share/NAME.</summary>
    public static DataFolder ForUser(GameIdentity game) => new(XdgFolders.Data(game));

    public string Path { get; }

    /// <summary>True for a plain file name: no separators, not "." or "..", not rooted, no control characters.</summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name is not "." and not ".."
        && name.IndexOfAny(['/', '\\', '\0']) < 0
        && !name.Any(char.IsControl)
        && !System.IO.Path.IsPathRooted(name)
        && name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0;

    /// <summary>The full path of a file of this folder, or null (with a log line) for a name that is not plain.</summary>
    public string? PathOf(string name)
    {
        if (!IsValidName(name))
        {
            Log.Warning(nameof(DataFolder), $"refused file name \"{Printable(name)}\"");
            return null;
        }

        return System.IO.Path.Combine(Path, name);
    }

    public bool Exists(string name) => PathOf(name) is { } path && File.Exists(path);

    /// <summary>The file's bytes, or null when it is missing or cannot be read.</summary>
    public byte[]? ReadBytes(string name) => ReadBytes(name, out _);

    /// <summary>
    /// The file's bytes, or null: with a null <paramref name="problem"/> when the file is missing; else it was
    /// there but larger than <see cref="CappedFile.MaxBytes"/>, unreadable or a directory, and it has been
    /// moved aside (name.bad-N, with a log line) so that the next write finds the place free.
    /// </summary>
    public byte[]? ReadBytes(string name, out string? problem)
    {
        problem = null;
        if (PathOf(name) is not { } path)
        {
            return null;
        }

        var bytes = CappedFile.Read(path, out problem);
        if (problem is not null)
        {
            MoveAside(name, path, problem);
        }

        return bytes;
    }
    public string? ReadText(string name) => ReadBytes(name) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    /// <summary>Replaces the file atomically (temp file and rename), readable by the owner only.</summary>
    public bool WriteBytes(string name, ReadOnlySpan<byte> bytes)
    {
        if (PathOf(name) is not { } path)
        {
            return false;
        }

        try
        {
            OwnerOnly.EnsureFolder(Path);
            AtomicFile.Write(path, bytes, ownerOnly: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(nameof(DataFolder), $"cannot write {name}: {e.Message}");
            return false;
        }
    }

    public bool WriteText(string name, string text) => WriteBytes(name, Encoding.UTF8.GetBytes(text));

    /// <summary>Removes the file; true when it is gone afterwards (also when it never existed).</summary>
    public bool Delete(string name)
    {
        if (PathOf(name) is not { } path)
        {
            return false;
        }

        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(nameof(DataFolder), $"cannot delete {name}: {e.Message}");
            return false;
        }
    }

    private static void MoveAside(string name, string path, string problem)
    {
        try
        {
            var aside = AtomicFile.MoveAside(path);
            Log.Warning(nameof(DataFolder), $"{name} {problem}; moved it to {System.IO.Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(nameof(DataFolder), $"{name} {problem} and could not be moved aside ({e.Message})");
        }
    }

    private static string Printable(string? name) =>
        name is null ? "" : string.Concat(name.Select(c => char.IsControl(c) ? '?' : c));
}
