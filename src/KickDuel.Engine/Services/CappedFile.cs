namespace KickDuel.Engine.Services;

/// <summary>
/// Reads a whole file only when it is small: the client's files are a few kilobytes, so one that is
/// larger than the cap was not written by this game and is never loaded into memory.
/// </summary>
public static class CappedFile
{
    /// <summary>The cap for every file the client reads whole.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>
    /// The file's bytes; null with a null <paramref name="problem"/> when nothing is there, null with the
    /// problem in words when the path is a directory, the file is larger than the cap or cannot be read.
    /// The length is checked while reading too, so a file that grows (or reports no length) is still capped.
    /// </summary>
    public static byte[]? Read(string path, out string? problem, int maxBytes = MaxBytes)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "is a directory";
            return null;
        }

        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                problem = TooLarge(maxBytes);
                return null;
            }

            var buffer = new byte[stream.CanSeek ? (int)stream.Length + 1 : 4096];
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxBytes + 1));
                }

                var read = stream.Read(buffer, length, buffer.Length - length);
                if (read == 0)
                {
                    break;
                }

                length += read;
                if (length > maxBytes)
                {
                    problem = TooLarge(maxBytes);
                    return null;
                }
            }

            return buffer.AsSpan(0, length).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
            return null;
        }
    }

    private static string TooLarge(int maxBytes) =>
        maxBytes % (1024 * 1024) == 0 ? $"is larger than {maxBytes / (1024 * 1024)} MB" : $"is larger than {maxBytes} bytes";
}
