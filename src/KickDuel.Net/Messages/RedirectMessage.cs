using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>
/// The room a join asked for lives on another server of the cluster: connect to <see cref="Host"/>:<see cref="Port"/>
/// with the same hello and take <see cref="Room"/> there (or join by <see cref="Code"/> when it is not empty).
/// </summary>
public sealed record RedirectMessage(string Host, int Port, string Room, string Code) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.Redirect);
        w.WriteString(Host);
        w.WriteVarInt(Port);
        w.WriteString(Room);
        w.WriteString(Code);
    }

    internal static RedirectMessage? Read(ref PacketReader r)
    {
        var message = new RedirectMessage(r.ReadString(WireLimits.MaxNameBytes * 4), r.ReadVarInt(), r.ReadString(WireLimits.MaxNameBytes), r.ReadString(WireLimits.MaxNameBytes));
        // The client connects to the host as given: printable ASCII only, as a DNS name or an address is.
        return message.Port is >= 1 and <= 65535 && message.Host.Length > 0 && message.Host.All(c => c is > ' ' and <= '~') ? message : null;
    }
}
