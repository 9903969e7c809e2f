using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>A message from the room server to a client.</summary>
public abstract record ServerMessage
{
    public abstract void WriteTo(PacketWriter w);
}
