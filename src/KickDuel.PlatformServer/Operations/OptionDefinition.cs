namespace KickDuel.PlatformServer.Operations;

/// <summary>One option of the program: "--NAME VALUE", or "--NAME" alone for a flag.</summary>
internal sealed record OptionDefinition(string Name, bool IsFlag = false, bool CommandLineOnly = false)
{
    public const string EnvironmentPrefix = "KICKDUEL_PLATFORMSERVER_";

    public string Switch => "--" + Name;

    /// <summary>The variable of the option: "--base-path" is KICKDUEL_PLATFORMSERVER_BASE_PATH.</summary>
    public string EnvironmentName => EnvironmentPrefix + Name.ToUpperInvariant().Replace('-', '_');
}
