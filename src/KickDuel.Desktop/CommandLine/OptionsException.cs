namespace KickDuel.Desktop.CommandLine;

/// <summary>Options that cannot be used; the message says which and why.</summary>
internal sealed class OptionsException(string message) : Exception(message);
