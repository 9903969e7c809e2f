using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>Write room properties; every member, the writer too, hears of the change.</summary>
public sealed record SetPropertiesMessage(IReadOnlyList<KeyValuePair<string, PropertyValue>> Pairs) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.SetProperties);
        ValueCodec.WriteProperties(w, Pairs);
    }

    internal static SetPropertiesMessage Read(ref PacketReader r) =>
        new(ValueCodec.ReadProperties(ref r, WireLimits.MaxPropertiesPerMessage));
}
