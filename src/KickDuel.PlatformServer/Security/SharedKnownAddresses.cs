using KickDuel.PlatformServer.Data;

namespace KickDuel.PlatformServer.Security;

/// <summary>
/// <see cref="KnownAddresses"/> in the database, for servers that share one: the owner's sign-in through one
/// process spares his address on all of them. Bounded as the memory is (the bound may be passed by a few
/// concurrent sign-ins); expired entries are purged at most once a minute.
/// </summary>
internal sealed class SharedKnownAddresses(PostgresDatabase db, TimeProvider time, TimeSpan lifetime, int capacity) : IKnownAddresses
{
    private long _lastPurge;

    public void Remember(string account, string address)
    {
        var now = time.GetUtcNow().UtcTicks;
        var purge = now - Interlocked.Read(ref _lastPurge) >= TimeSpan.TicksPerMinute;
        if (purge)
        {
            Interlocked.Exchange(ref _lastPurge, now);
        }

        db.Write(conn =>
        {
            if (purge)
            {
                using var old = conn.CreateCommand();
                old.CommandText = "DELETE FROM known_addresses WHERE seen_at <= @cutoff;";
                old.Bind("@cutoff", now - lifetime.Ticks);
                old.ExecuteNonQuery();
            }

            using var cmd = conn.CreateCommand();
            cmd.CommandText = """
                INSERT INTO known_addresses (account, address, seen_at)
                SELECT @a, @d, @now WHERE EXISTS (SELECT 1 FROM known_addresses WHERE account = @a AND address = @d)
                   OR (SELECT COUNT(*) FROM known_addresses) < @cap
                ON CONFLICT (account, address) DO UPDATE SET seen_at = excluded.seen_at;
                """;
            cmd.Bind("@a", account);
            cmd.Bind("@d", address);
            cmd.Bind("@now", now);
            cmd.Bind("@cap", (long)capacity);
            return cmd.ExecuteNonQuery();
        });
    }

    public bool Knows(string account, string address)
    {
        var cutoff = time.GetUtcNow().UtcTicks - lifetime.Ticks;
        return db.Read(conn =>
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT 1 FROM known_addresses WHERE account = @a AND address = @d AND seen_at > @cutoff;";
            cmd.Bind("@a", account);
            cmd.Bind("@d", address);
            cmd.Bind("@cutoff", cutoff);
            return cmd.ExecuteScalar() is not null;
        });
    }
}
