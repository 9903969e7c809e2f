namespace KickDuel.Desktop.CommandLine;

/// <summary>
/// One option: its long name, the value it takes (null for a switch), its help line, whether the
/// environment (KICKDUEL_NAME) and the options file may set it, and how it applies its value.
/// </summary>
internal sealed record OptionRule(
    string Name,
    string? ValueName,
    string Help,
    bool Configurable,
    Func<DesktopOptions, string, DesktopOptions> Apply)
{
    public string EnvironmentName => "KICKDUEL_" + Name.ToUpperInvariant().Replace('-', '_');

    public string Usage => ValueName is null ? $"--{Name}" : $"--{Name} {ValueName}";
}
