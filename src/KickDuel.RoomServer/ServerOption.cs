namespace KickDuel.RoomServer;

/// <summary>
/// One option of the standalone program, read alike from the command line (<c>--name value</c>), the
/// environment (<c>KICKDUEL_ROOMSERVER_NAME</c>) and the options file (<c>"name": value</c>).
/// <see cref="Apply"/> sets the value and returns null, or returns why the value is unusable.
/// </summary>
public sealed record ServerOption(string Name, string? Argument, string Help, Func<RoomServerSettings, string, string?> Apply)
{
    /// <summary>Several values add up (repeated on the command line; comma-separated or a list elsewhere).</summary>
    public bool Repeatable { get; init; }

    /// <summary>Also read from this variable of older setups, below the option's own variable.</summary>
    public string? LegacyVariable { get; init; }

    public string Variable => ServerCommandLine.VariablePrefix + Name.ToUpperInvariant().Replace('-', '_');
}
