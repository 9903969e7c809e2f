namespace KickDuel.RoomServer;

/// <summary>How hard <see cref="PlatformRefereeSink"/> tries to deliver a claim or result.</summary>
public sealed class PlatformRefereeSinkOptions
{
    /// <summary>Time limit of one request.</summary>
    public TimeSpan AttemptTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Wait before the first retry; each further retry waits twice as long, up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; set; } = TimeSpan.FromMilliseconds(500);

    public TimeSpan MaxRetryDelay { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A delivery the platform keeps failing (unreachable, time-outs, 5xx, 429) is given up this long after it
    /// was queued. Longer than the platform's referee timeout, so a result still counts while the match is open.
    /// </summary>
    public TimeSpan GiveUpAfter { get; set; } = TimeSpan.FromMinutes(30);

    /// <summary>Receives one line per delivery, retry and give-up (match ids, rooms, outcomes; never the secret).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Clock of the retry waits, time limits and the give-up.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;
}
