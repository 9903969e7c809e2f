namespace KickDuel.Engine.Services;

/// <summary>
/// Replaces a file so that a reader sees either the old or the new content, never half of one:
/// the bytes go to a temp file beside the target, are flushed to disk, and the temp file is renamed over it.
/// </summary>
internal static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy), ownerOnly);
    }

    public static void Write(string path, Action<Stream> writeContent, bool ownerOnly)
    {
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temp, options))
            {
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>
    /// Moves an unreadable file (or a directory standing where the file belongs) out of the way as
    /// "name.bad-N" (first free N) and returns the new path.
    /// </summary>
    public static string MoveAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{path}.bad-{n}";
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            return aside;
        }
    }
}
