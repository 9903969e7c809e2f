using System.Runtime.InteropServices;
using System.Text;
using KickDuel.Engine.Services;
using Microsoft.Win32.SafeHandles;

namespace KickDuel.Desktop.Logging;

/// <summary>
/// A log file that every window of the user appends to, rotated by size: NAME, then NAME.1 to NAME.KEEP,
/// the oldest last, so it never holds more than about (KEEP + 1) times the size. Each entry goes out in
/// one write on a descriptor opened for appending (Linux only), so the kernel puts it whole at the end whoever else
/// writes (a .NET file stream writes at its own position and would overwrite another window's lines).
/// Rotation happens under a lock file. A writer whose file another window rotated away finds it full and
/// moves to the new one; a file removed or replaced under it (the file it holds and the one at the path
/// differ in length) is opened again before the next entry.
/// </summary>
internal sealed unsafe partial class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;
    public const int DefaultKeep = 3;

    private const int OWriteOnly = 0x1;
    private const int OCreate = 0x40;
    private const int OAppend = 0x400;
    private const int OCloseOnExec = 0x80000;
    private const uint OwnerReadWrite = 0x180; // 0600
    private const int Interrupted = 4; // EINTR

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly int _keep;
    private readonly int _maxChars;
    private readonly Action<string> _warn;
    private SafeFileHandle? _handle;

    private LogFile(string path, long maxBytes, int keep, Action<string> warn)
    {
        Path = path;
        _maxBytes = maxBytes;
        _keep = keep;
        _warn = warn;

        // At most 4 bytes a character: an entry fills at most a quarter of a file.
        _maxChars = (int)Math.Min(int.MaxValue, maxBytes / 16);
    }

    public string Path { get; }

    /// <summary>False once the file failed (and the warning was given): entries go nowhere from then on.</summary>
    public bool IsOpen
    {
        get
        {
            lock (_gate)
            {
                return _handle is not null;
            }
        }
    }

    /// <summary>
    /// The file, with its folder made owner-only; null when it cannot be opened, after one call of
    /// <paramref name="warn"/> that says why. Later write failures are told the same way, once, and end the file.
    /// </summary>
    public static LogFile? Open(string path, Action<string> warn, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 64);
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        if (!OperatingSystem.IsLinux())
        {
            // Appends of whole entries from several windows at once rest on the Linux calls.
            warn($"no log file {path} on this system; logging to stderr only");
            return null;
        }

        var file = new LogFile(path, maxBytes, keep, warn);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            file._handle = OpenForAppend(path);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"the log file {path} cannot be written ({e.Message}); logging to stderr only");
            return null;
        }
    }

    /// <summary>Appends one entry (a line break in it stays inside the entry); an entry past the size limit is cut.</summary>
    public void Write(string entry)
    {
        if (entry.Length > _maxChars)
        {
            entry = entry[.._maxChars] + " …(cut)";
        }

        var bytes = Encoding.UTF8.GetBytes(entry + "\n");
        lock (_gate)
        {
            if (_handle is null)
            {
                return;
            }

            try
            {
                FollowRotation();
                if (RandomAccess.GetLength(_handle) + bytes.Length > _maxBytes)
                {
                    Rotate(bytes.Length);
                }

                Append(_handle, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _handle.Dispose();
                _handle = null;
                _warn($"the log file {Path} cannot be written any more ({e.Message}); logging to stderr only");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _handle?.Dispose();
            _handle = null;
        }
    }

    /// <summary>Opens the file at the path again when the one held is no longer there (removed, moved, rotated).</summary>
    private void FollowRotation()
    {
        var atPath = new FileInfo(Path);
        if (!atPath.Exists || atPath.Length != RandomAccess.GetLength(_handle!))
        {
            // Also true for a moment while another window appends: opening again then costs nothing else.
            Reopen();
        }
    }

    private void Rotate(int incoming)
    {
        using var held = FileLock.Acquire(Path + ".lock", LockWait);
        if (!held.IsHeld)
        {
            // Another window holds the lock far too long; the file grows by this entry and the next one tries again.
            return;
        }

        // Another window may have rotated while this one waited for the lock.
        var atPath = new FileInfo(Path);
        if (atPath.Exists && atPath.Length > 0 && atPath.Length + incoming > _maxBytes)
        {
            MoveAside(Path, _keep);
        }

        Reopen();
    }

    /// <summary>Moves the file to NAME.1, NAME.1 to NAME.2 and so on; NAME.KEEP is dropped.</summary>
    public static void MoveAside(string path, int keep)
    {
        File.Delete(Numbered(path, keep));
        for (var i = keep - 1; i >= 1; i--)
        {
            if (File.Exists(Numbered(path, i)))
            {
                File.Move(Numbered(path, i), Numbered(path, i + 1));
            }
        }

        File.Move(path, Numbered(path, 1));
    }

    private static string Numbered(string path, int n) => path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Reopen()
    {
        var fresh = OpenForAppend(Path);
        _handle!.Dispose();
        _handle = fresh;
    }

    /// <summary>The file opened for appending (made owner-only when new); Linux only.</summary>
    public static SafeFileHandle OpenForAppend(string path)
    {
        var fd = OpenFile(path, OWriteOnly | OCreate | OAppend | OCloseOnExec, OwnerReadWrite);
        if (fd < 0)
        {
            throw Failure(Marshal.GetLastPInvokeError());
        }

        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static void Append(SafeFileHandle handle, byte[] bytes)
    {
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var written = WriteFile(handle, start + done, (nuint)(bytes.Length - done));
                if (written < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno == Interrupted)
                    {
                        continue;
                    }

                    throw Failure(errno);
                }

                done += (int)written;
            }
        }
    }

    private static IOException Failure(int errno) => new(Marshal.GetPInvokeErrorMessage(errno));

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenFile(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint WriteFile(SafeFileHandle handle, byte* buffer, nuint count);
}
