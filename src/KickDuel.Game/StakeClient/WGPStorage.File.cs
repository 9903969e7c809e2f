using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The pending-match file. It is replaced atomically (temp file and rename, owner-only), so a crash
/// leaves the old list or the new one. A write error is logged and the list stays in memory for the
/// next save; an unreadable or damaged file, one over the size cap, or a directory in its place is moved
/// aside, never overwritten or read whole, and the store starts empty.
/// Two windows of one installation share the file: each save merges, under a lock file, this window's
/// changes into what is on disk, so neither loses the other's records.
/// </summary>
public sealed partial class WGPStorage
{
    internal static string DataFileName => FileName.TrimStart('/');

    /// <summary>Whether the last save reached the disk.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Longest wait for another window's save to finish.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    public void Save()
    {
        var lockPath = Device.Data.PathOf(DataFileName + ".lock");
        using var held = FileLock.Acquire(lockPath, LockWait);
        if (lockPath is not null && !held.IsHeld)
        {
            Log.Warning(nameof(WGPStorage), "the pending-match file is busy; saving without the lock");
        }

        if (Device.Data.ReadBytes(DataFileName) is { } bytes && WGPSaveData.FromBytes(bytes, out _) is { } onDisk)
        {
            Merge(onDisk.m_pendingMatchs);
        }

        var copy = new WGPSaveData();
        WGPSaveData.Copy(m_saveData, copy);
        LastSaveFailed = !Device.Data.WriteBytes(DataFileName, copy.ToBytes());
        if (LastSaveFailed)
        {
            Log.Warning(nameof(WGPStorage), $"pending matches not saved; {copy.m_pendingMatchs.Count} kept in memory");
        }
    }

    public void Load()
    {
        // A file too large to be ours, unreadable, or a directory in its place is moved aside by the read.
        var bytes = Device.Data.ReadBytes(DataFileName, out var problem);
        if (bytes is null && problem is null)
        {
            ClearClosedMatch();
            return;
        }

        var loaded = bytes is null ? null : WGPSaveData.FromBytes(bytes, out _);
        if (loaded is null)
        {
            if (bytes is not null)
            {
                MoveAside("is damaged");
            }

            m_saveData.m_pendingMatchs.Clear();
            return;
        }

        WGPSaveData.Copy(loaded, m_saveData);
        Log.Info(nameof(WGPStorage), $"{m_saveData.m_pendingMatchs.Count} pending matches loaded");
    }

    /// <summary>
    /// This window's records as it changed them (or the disk's, where another window took a record further),
    /// then the disk's records it never touched, minus those it dropped; the list keeps this window's order.
    /// </summary>
    private void Merge(List<WGPMatchInfo> onDisk)
    {
        var disk = new Dictionary<string, WGPMatchInfo>(StringComparer.Ordinal);
        foreach (var record in onDisk)
        {
            disk.TryAdd(record.Key, record);
        }

        var merged = new List<WGPMatchInfo>(Math.Max(onDisk.Count, m_saveData.m_pendingMatchs.Count));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var mine in m_saveData.m_pendingMatchs)
        {
            var key = mine.Key;
            if (!seen.Add(key))
            {
                continue;
            }

            var theirs = disk.GetValueOrDefault(key);
            if (m_touched.Contains(key))
            {
                if (theirs is not null && theirs.Step > mine.Step)
                {
                    var ahead = mine;
                    theirs.CopyTo(ref ahead);
                }

                merged.Add(mine);
            }
            else if (theirs is not null)
            {
                var refreshed = mine;
                theirs.CopyTo(ref refreshed);
                merged.Add(mine);
            }
        }

        foreach (var theirs in onDisk)
        {
            if (seen.Add(theirs.Key) && !m_removed.Contains(theirs.Key))
            {
                merged.Add(theirs);
            }
        }

        m_saveData.m_pendingMatchs.Clear();
        m_saveData.m_pendingMatchs.AddRange(merged);
    }

    private void MoveAside(string why)
    {
        var path = Device.Data.PathOf(DataFileName);
        if (path is null)
        {
            return;
        }

        try
        {
            for (var n = 1; ; n++)
            {
                var aside = $"{path}.bad-{n}";
                if (!File.Exists(aside))
                {
                    File.Move(path, aside);
                    Log.Warning(nameof(WGPStorage), $"{DataFileName} {why}; kept it as {Path.GetFileName(aside)} and started empty");
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(nameof(WGPStorage), $"{DataFileName} {why} and could not be moved aside ({e.Message}); started empty");
        }
    }
}
