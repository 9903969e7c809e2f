namespace KickDuel.Net.Codec;

/// <summary>Hard caps the codec enforces on every untrusted packet.</summary>
public static class WireLimits
{
    public const byte ProtocolVersion = 2;
    public const int MaxPacketBytes = 4096;

    /// <summary>
    /// State updates travel unfragmented on the sequenced channel, which takes at most about 1 KB per
    /// datagram (LiteNetLib throws above its limit); the relay adds a few bytes of stamps.
    /// </summary>
    public const int MaxStatePacketBytes = 900;
    public const int MaxNameBytes = 64;
    public const int MaxTextBytes = 1024;
    public const int MaxTokenBytes = 2048;
    public const int MaxArgs = 32;
    public const int MaxPropertiesPerMessage = 64;
    public const int MaxPlayersListed = 64;
    public const int MaxSpawnIdsListed = 4096;
}
