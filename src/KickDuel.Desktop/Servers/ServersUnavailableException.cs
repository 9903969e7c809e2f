namespace KickDuel.Desktop.Servers;

/// <summary>The background servers could not be found or started; the message says why and where the log is.</summary>
internal sealed class ServersUnavailableException(string message) : Exception(message);
