using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>A message from a client to the room server.</summary>
public abstract record ClientMessage
{
    public abstract void WriteTo(PacketWriter w);
}
