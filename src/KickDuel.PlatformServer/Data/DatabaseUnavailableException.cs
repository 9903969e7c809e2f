namespace KickDuel.PlatformServer.Data;

/// <summary>The database server cannot be reached or refuses this server at start; the message is one line without secrets.</summary>
public sealed class DatabaseUnavailableException(string message, Exception? inner = null) : InvalidOperationException(message, inner);
