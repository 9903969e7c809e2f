namespace KickDuel.Engine.Services;

/// <summary>
/// An exclusive lock on a file beside the data it guards, for the few milliseconds another process of this
/// installation spends reading and rewriting that data. The operating system releases it if the holder dies.
/// </summary>
public sealed class FileLock : IDisposable
{
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(5);

    private readonly FileStream? _stream;

    private FileLock(FileStream? stream) => _stream = stream;

    /// <summary>True when the lock is held; false when there was no path or the wait ran out (the caller goes on unlocked).</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>Takes the lock at <paramref name="path"/>, waiting up to <paramref name="wait"/> for another holder.</summary>
    public static FileLock Acquire(string? path, TimeSpan wait)
    {
        if (path is null)
        {
            return new FileLock(null);
        }

        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileLock(null);
        }

        var attempts = Math.Max(1, (int)(wait / Pause));
        using var pause = new ManualResetEventSlim(false);
        for (var i = 0; i < attempts; i++)
        {
            try
            {
                return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
            }
            catch (IOException) when (i + 1 < attempts)
            {
                // Held by another window: a blocking pause is right here, it is file I/O, not game time.
                pause.Wait(Pause);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                break;
            }
        }

        return new FileLock(null);
    }

    public void Dispose() => _stream?.Dispose();
}
