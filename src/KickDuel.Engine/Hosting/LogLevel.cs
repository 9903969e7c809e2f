/*
 * Ranks log messages in rising severity, so levels compare numerically.
 */
namespace KickDuel.Engine.Hosting;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
