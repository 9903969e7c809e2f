using System.Data.Common;
using KickDuel.PlatformServer.Data;

namespace KickDuel.PlatformServer.Security;

/// <summary>
/// <see cref="AttemptLimiter"/>'s counters in the database, for servers that share one: an attempt locks its
/// counters' rows (in key order, so two attempts cannot wait for each other), checks them all and takes
/// from all or none in one transaction. Concurrent attempts in any number of processes never pass more than
/// the allowance.
/// </summary>
internal sealed class SharedAttemptLimiter(PostgresDatabase db, TimeProvider time) : IAttemptLimiter
{
    private static readonly long PurgeEvery = TimeSpan.FromMinutes(1).Ticks;

    private long _lastPurge;

    public AttemptLimiter.Attempt? TryTake(ReadOnlySpan<AttemptLimiter.Limit> limits, out TimeSpan retryAfter)
    {
        var now = time.GetUtcNow().UtcTicks;
        var sorted = limits.ToArray();
        Array.Sort(sorted, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var purge = now - Interlocked.Read(ref _lastPurge) >= PurgeEvery;
        if (purge)
        {
            Interlocked.Exchange(ref _lastPurge, now);
        }

        var (starts, wait) = db.Write(conn => Take(conn, sorted, now, purge));
        retryAfter = wait;
        return starts is null ? null : new AttemptLimiter.Attempt(() => db.Write(conn => Release(conn, sorted, starts)));
    }

    /// <summary>The window starts of the counters taken from, or null and the wait when any is used up.</summary>
    private static (long[]? Starts, TimeSpan Wait) Take(DbConnection conn, AttemptLimiter.Limit[] limits, long now, bool purge)
    {
        if (purge)
        {
            using var old = conn.CreateCommand();
            old.CommandText = "DELETE FROM sign_in_counters WHERE started_at + window_ticks <= @now;";
            old.Bind("@now", now);
            old.ExecuteNonQuery();
        }

        var counters = new (long Start, long Window, int Count)[limits.Length];
        var wait = TimeSpan.Zero;
        var refused = false;
        for (var i = 0; i < limits.Length; i++)
        {
            var limit = limits[i];
            using (var ensure = conn.CreateCommand())
            {
                ensure.CommandText = "INSERT INTO sign_in_counters (key, started_at, window_ticks, count) VALUES (@k, @now, @w, 0) ON CONFLICT DO NOTHING;";
                ensure.Bind("@k", limit.Key);
                ensure.Bind("@now", now);
                ensure.Bind("@w", limit.Window.Ticks);
                ensure.ExecuteNonQuery();
            }

            using (var read = conn.CreateCommand())
            {
                read.CommandText = "SELECT started_at, window_ticks, count FROM sign_in_counters WHERE key = @k FOR UPDATE;";
                read.Bind("@k", limit.Key);
                using var r = read.ExecuteReader();
                r.Read();
                counters[i] = (r.GetInt64(0), r.GetInt64(1), r.GetInt32(2));
            }

            var c = counters[i];
            if (now - c.Start < c.Window && c.Count >= limit.Allowance)
            {
                refused = true;
                var left = TimeSpan.FromTicks(c.Start + c.Window - now);
                wait = left > wait ? left : wait;
            }
            else if (limit.Allowance <= 0)
            {
                refused = true;
                wait = limit.Window > wait ? limit.Window : wait;
            }
        }

        if (refused)
        {
            return (null, wait);
        }

        var starts = new long[limits.Length];
        for (var i = 0; i < limits.Length; i++)
        {
            var restart = now - counters[i].Start >= counters[i].Window;
            using var take = conn.CreateCommand();
            take.CommandText = restart
                ? "UPDATE sign_in_counters SET started_at = @now, window_ticks = @w, count = 1 WHERE key = @k;"
                : "UPDATE sign_in_counters SET count = count + 1 WHERE key = @k;";
            take.Bind("@k", limits[i].Key);
            take.Bind("@now", now);
            take.Bind("@w", limits[i].Window.Ticks);
            take.ExecuteNonQuery();
            starts[i] = restart ? now : counters[i].Start;
        }

        return (starts, TimeSpan.Zero);
    }

    /// <summary>Gives an attempt back to the windows it was taken from; a window since restarted is left alone.</summary>
    private static int Release(DbConnection conn, AttemptLimiter.Limit[] limits, long[] starts)
    {
        for (var i = 0; i < limits.Length; i++)
        {
            using var give = conn.CreateCommand();
            give.CommandText = "UPDATE sign_in_counters SET count = GREATEST(count - 1, 0) WHERE key = @k AND started_at = @s;";
            give.Bind("@k", limits[i].Key);
            give.Bind("@s", starts[i]);
            give.ExecuteNonQuery();
        }

        return 0;
    }
}
