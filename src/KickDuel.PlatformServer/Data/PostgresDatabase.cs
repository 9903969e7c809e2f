using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Net.Sockets;
using Npgsql;

namespace KickDuel.PlatformServer.Data;

/// <summary>
/// A PostgreSQL database that several server processes may share. Each write is its own READ COMMITTED
/// transaction on a pooled connection; the stores lock the rows a write decides on (SELECT … FOR UPDATE)
/// and change balances and states only by conditional updates whose row count decides, so two processes
/// can never both settle a match, both pay or both spend one balance. A write that meets a deadlock or a
/// serialization failure is run again from the start.
/// </summary>
internal sealed partial class PostgresDatabase : PlatformDatabase
{
    private const int MaxAttempts = 8;

    private readonly NpgsqlDataSource _source;

    /// <summary>Connects with <paramref name="connectionString"/> (the password from it, PGPASSWORD or a passfile) and brings the schema up to date.</summary>
    /// <exception cref="DatabaseUnavailableException">The string is not one, or the database cannot be used; the message is one line without the password.</exception>
    public PostgresDatabase(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or InvalidCastException)
        {
            // The parser's message names the keyword at fault, not the value.
            throw new DatabaseUnavailableException("--db: not a PostgreSQL connection string (" + OneLine(ex.Message) + ")");
        }

        if (string.IsNullOrWhiteSpace(builder.Host))
        {
            throw new DatabaseUnavailableException("--db: the PostgreSQL connection string names no Host");
        }

        builder.ApplicationName ??= "KickDuel platform server";
        Path = string.Create(CultureInfo.InvariantCulture, $"postgres {builder.Host}:{builder.Port}/{builder.Database ?? builder.Username ?? "?"}");
        _source = NpgsqlDataSource.Create(builder);
        try
        {
            using var conn = _source.OpenConnection();
            Migrate(conn);
        }
        catch (Exception ex) when (ex is NpgsqlException or SocketException or TimeoutException or InvalidOperationException && ex is not DatabaseUnavailableException)
        {
            _source.Dispose();
            throw new DatabaseUnavailableException($"--db: cannot use {Path}: {OneLine(ex.Message)}", ex);
        }
        catch
        {
            _source.Dispose();
            throw;
        }
    }

    public override SqlDialect Dialect => SqlDialect.Postgres;

    /// <summary>Whether <paramref name="connectionString"/> is one that holds a password.</summary>
    public static bool HasPassword(string? connectionString)
    {
        try
        {
            return connectionString is not null && !string.IsNullOrEmpty(new NpgsqlConnectionStringBuilder(connectionString).Password);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException or InvalidCastException)
        {
            return false;
        }
    }

    public override string Path { get; }

    public override Task<T> WriteAsync<T>(Func<DbConnection, T> work, bool durable = true) => Task.Run(() => Write(work, durable));

    public override T Read<T>(Func<DbConnection, T> work)
    {
        using var conn = _source.OpenConnection();
        return work(conn);
    }

    public override void Dispose() => _source.Dispose();

    /// <summary>As <see cref="WriteAsync"/>, on the caller's thread: for work that a synchronous check waits for anyway.</summary>
    public T Write<T>(Func<DbConnection, T> work, bool durable = true)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var conn = _source.OpenConnection();
                using var tx = conn.BeginTransaction(IsolationLevel.ReadCommitted);
                if (!durable)
                {
                    Exec(conn, "SET LOCAL synchronous_commit = off;");
                }

                var result = work(conn);
                tx.Commit();
                return result;
            }
            catch (PostgresException ex) when (IsTransient(ex) && attempt < MaxAttempts)
            {
                // Rolled back when the transaction was disposed. A short random pause keeps the two
                // writers that met from meeting again at once.
                Thread.Sleep(Random.Shared.Next(1, 10 * attempt));
            }
        }
    }

    private static bool IsTransient(PostgresException ex) =>
        ex.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.LockNotAvailable;

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
