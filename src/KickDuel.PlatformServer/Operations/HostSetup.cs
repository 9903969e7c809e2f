namespace KickDuel.PlatformServer.Operations;

/// <summary>What the standalone program sets up beyond <see cref="PlatformServerOptions"/>; embedded hosts take the defaults.</summary>
internal sealed class HostSetup
{
    public static readonly HostSetup Embedded = new();

    /// <summary>SIGTERM, SIGINT and SIGQUIT stop the host (the console lifetime); else the process's signals are left alone.</summary>
    public bool TakeSignals { get; init; }

    public LogFormat Format { get; init; }

    /// <summary>Information lines go here and warnings and errors to <see cref="Errors"/>, formatted as on the console; null: none.</summary>
    public TextWriter? Output { get; init; }

    public TextWriter? Errors { get; init; }

    /// <summary>A line the host logs once it has started (e.g. that the database of the old folder name is used).</summary>
    public string? StartNote { get; init; }
}
