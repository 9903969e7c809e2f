using System.Text;
using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>
/// A plain call or a state update, validated where it lies in the packet and not decoded into a record:
/// the relay copies <see cref="Name"/> and <see cref="Args"/> into the relayed message as they came.
/// Only valid for as long as the packet is.
/// </summary>
internal readonly ref struct RelayRequest
{
    /// <summary><see cref="MessageTag.CallRequest"/> or <see cref="MessageTag.StateRequest"/>.</summary>
    public MessageTag Tag { get; init; }

    /// <summary>The seat's number of a call; 0 when it came unnumbered (a state update always does).</summary>
    public uint Seq { get; init; }

    public int ViewId { get; init; }

    /// <summary>Who a call reaches; <see cref="RelayTarget.All"/> for a state update.</summary>
    public RelayTarget Target { get; init; }

    /// <summary>A call's name, UTF-8 as sent (at most <see cref="WireLimits.MaxNameBytes"/>); empty for a state update.</summary>
    public ReadOnlySpan<byte> Name { get; init; }

    /// <summary>The argument list as it is on the wire: count, then each kind and value.</summary>
    public ReadOnlySpan<byte> Args { get; init; }

    /// <summary>False when a float or vector component of the arguments is NaN or infinite.</summary>
    public bool AllFinite { get; init; }

    /// <summary>The name as a string, as the record decoder makes it (for a referee; allocates).</summary>
    public string DecodeName() => Name.IsEmpty ? string.Empty : Encoding.UTF8.GetString(Name);

    /// <summary>The arguments as the record decoder makes them (for a referee; allocates).</summary>
    public CallArg[] DecodeArgs()
    {
        var r = new PacketReader(Args);
        return ValueCodec.ReadArgs(ref r);
    }
}
