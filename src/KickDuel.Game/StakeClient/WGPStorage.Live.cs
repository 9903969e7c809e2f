using System.Security.Cryptography;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// Which window of the installation acts on a record: each run holds a lock file of its own for as long as
/// it lives, and a record names its holder. A record another live window holds is left to it (its match may
/// be in play there); one whose holder has gone is taken over, so a crashed window's stake is still settled.
/// </summary>
public sealed partial class WGPStorage
{
    /// <summary>How long the answer "that window lives" is trusted before it is checked again.</summary>
    public const double LIVE_CHECK_SECONDS = 5;

    private readonly Dictionary<string, (bool Alive, double At)> m_liveHolders = new(StringComparer.Ordinal);
    private FileLock? m_live;

    /// <summary>This run's name in the records it holds.</summary>
    public string RunId { get; } = RandomNumberGenerator.GetHexString(16, lowercase: true);

    /// <summary>True while another window that still runs holds the record.</summary>
    public bool HeldElsewhere(WGPMatchInfo record)
    {
        var holder = record.Holder;
        if (holder.Length == 0 || holder == RunId)
        {
            return false;
        }

        var now = Time.Time;
        if (m_liveHolders.TryGetValue(holder, out var known) && now - known.At < LIVE_CHECK_SECONDS)
        {
            return known.Alive;
        }

        var alive = HolderLives(holder);
        m_liveHolders[holder] = (alive, now);
        return alive;
    }

    private static string LiveName(string runId) => $"{DataFileName}.{runId}.live";

    private bool HolderLives(string runId)
    {
        if (!DataFolder.IsValidName(LiveName(runId)) || Device.Data.PathOf(LiveName(runId)) is not { } path || !File.Exists(path))
        {
            return false;
        }

        using var probe = FileLock.Acquire(path, TimeSpan.Zero);
        if (!probe.IsHeld)
        {
            return true;
        }

        TryDelete(path);
        return false;
    }

    private void HoldLiveLock()
    {
        m_live = FileLock.Acquire(Device.Data.PathOf(LiveName(RunId)), TimeSpan.Zero);
    }

    /// <summary>This window stops acting on its records (the system does the same when the process ends).</summary>
    public void ReleaseLiveLock()
    {
        if (m_live is not { IsHeld: true } held)
        {
            return;
        }

        held.Dispose();
        m_live = null;
        if (Device.Data.PathOf(LiveName(RunId)) is { } path)
        {
            TryDelete(path);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info(nameof(WGPStorage), "a lock file of a closed window stays: " + e.Message);
        }
    }
}
