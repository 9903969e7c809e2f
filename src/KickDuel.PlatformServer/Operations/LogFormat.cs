namespace KickDuel.PlatformServer.Operations;

/// <summary>How log lines are written: text lines or one JSON object per line.</summary>
internal enum LogFormat
{
    Text,
    Json,
}
