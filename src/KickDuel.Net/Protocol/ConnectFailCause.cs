/*
 * Gives each cause an explicit one-byte number, so reordering the names or adding one leaves the
 * existing values unchanged.
 */
namespace KickDuel.Net.Protocol;

/// <summary>Why a connection was refused or lost.</summary>
public enum ConnectFailCause : byte
{
    None = 0,
    VersionMismatch = 1,
    ProtocolMismatch = 2,
    AuthenticationFailed = 3,
    UserIdMismatch = 4,
    ServerFull = 5,
    InvalidRequest = 6,
    Unreachable = 7,
    Timeout = 8,
    KeepAliveExpired = 9,
    Kicked = 10,
    RejoinFailed = 11,
    ClientDisconnect = 12,
    ServerShutdown = 13,
}
