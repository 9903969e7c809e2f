namespace KickDuel.PlatformServer.Data;

/// <summary>A backup that was not made; the message is one line.</summary>
public sealed class BackupException(string message) : Exception(message);
