namespace KickDuel.PlatformServer.Operations;

/// <summary>An option's value and where it came from: null for the command line, else the variable or the file.</summary>
internal sealed record OptionValue(OptionDefinition Definition, string Value, string? Origin)
{
    /// <summary>How an error names it: "--urls", or "--urls (KICKDUEL_PLATFORMSERVER_URLS)".</summary>
    public string Where => Origin is null ? Definition.Switch : $"{Definition.Switch} ({Origin})";

    public bool IsOn => Value == "true";
}
