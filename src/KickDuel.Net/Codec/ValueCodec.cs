/*
 * Turns the shared value types into bytes and back through matching write and read methods.
 * Nothing on the wire names a field, so each pair must keep the same order, widths and tags; a
 * change to one side needs the same change to the other, and for arguments to SkipArgs as well.
 * Bad input is reported through the reader's Failed state instead of an exception, so a returned
 * value means something only once the caller has checked that state.
 */
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Codec;

/// <summary>Wire form of the shared value types: call arguments, property pairs, members, rules, vectors.</summary>
public static class ValueCodec
{
    public static void WriteVector(PacketWriter w, Vec3 v)
    {
        w.WriteFloat(v.X);
        w.WriteFloat(v.Y);
        w.WriteFloat(v.Z);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so the floats leave the reader in the order
    /// WriteVector stored them.
    /// </summary>
    public static Vec3 ReadVector(ref PacketReader r) => new(r.ReadFloat(), r.ReadFloat(), r.ReadFloat());

    public static void WriteArgs(PacketWriter w, IReadOnlyList<CallArg> args)
    {
        w.WriteVarUInt((uint)args.Count);
        for (var i = 0; i < args.Count; i++)
        {
            WriteArg(w, args[i]);
        }
    }

    public static void WriteArg(PacketWriter w, CallArg arg)
    {
        // The kind byte is stored before the switch, so when an unknown kind throws, the writer
        // already holds that byte and needs a Reset before reuse.
        w.WriteByte((byte)arg.Kind);
        switch (arg.Kind)
        {
            case CallArgKind.Bool: w.WriteBool(arg.AsBool); break;
            case CallArgKind.Int: w.WriteVarInt(arg.AsInt); break;
            case CallArgKind.Float: w.WriteFloat(arg.AsFloat); break;
            case CallArgKind.String: w.WriteString(arg.AsString); break;
            case CallArgKind.Vector: WriteVector(w, arg.AsVector); break;
            default: throw new ArgumentOutOfRangeException(nameof(arg), arg.Kind, "Unknown argument kind.");
        }
    }

    public static CallArg[] ReadArgs(ref PacketReader r)
    {
        // The 2 matches the smallest encoded argument: a kind byte plus one byte of value, such as
        // a bool or the zero length of an empty string.
        var count = r.ReadCount(WireLimits.MaxArgs, 2);
        if (count == 0)
        {
            return [];
        }

        var args = new CallArg[count];
        // A failure stops the loop and leaves the remaining elements at their default, so the
        // array keeps its full length even when the list was bad.
        for (var i = 0; i < count && !r.Failed; i++)
        {
            args[i] = ReadArg(ref r);
        }

        return args;
    }

    /// <summary>
    /// Walks an argument list exactly as <see cref="ReadArgs"/> reads it (same caps, same refusals) without
    /// building anything; a bad list fails the reader. Returns false when a float or vector component is
    /// NaN or infinite.
    /// </summary>
    public static bool SkipArgs(ref PacketReader r)
    {
        var finite = true;
        var count = r.ReadCount(WireLimits.MaxArgs, 2);
        for (var i = 0; i < count && !r.Failed; i++)
        {
            switch ((CallArgKind)r.ReadByte())
            {
                case CallArgKind.Bool: r.ReadBool(); break;
                case CallArgKind.Int: r.ReadVarInt(); break;
                case CallArgKind.Float: finite &= float.IsFinite(r.ReadFloat()); break;
                case CallArgKind.String: r.ReadStringBytes(WireLimits.MaxTextBytes); break;
                // The single & is needed: && would stop at the first non-finite component and
                // leave the others unread, so the next argument would be parsed from the middle of
                // this vector.
                case CallArgKind.Vector: finite &= float.IsFinite(r.ReadFloat()) & float.IsFinite(r.ReadFloat()) & float.IsFinite(r.ReadFloat()); break;
                default: r.Fail(); break;
            }
        }

        // This can be true for a list that failed, for example on an unknown kind, so callers need
        // to check r.Failed too.
        return finite;
    }

    public static CallArg ReadArg(ref PacketReader r)
    {
        switch ((CallArgKind)r.ReadByte())
        {
            case CallArgKind.Bool: return CallArg.Of(r.ReadBool());
            case CallArgKind.Int: return CallArg.Of(r.ReadVarInt());
            case CallArgKind.Float: return CallArg.Of(r.ReadFloat());
            case CallArgKind.String: return CallArg.Of(r.ReadString(WireLimits.MaxTextBytes));
            case CallArgKind.Vector: return CallArg.Of(ReadVector(ref r));
            default:
                // WriteArg throws on an unknown kind because its own caller supplied it; here the
                // byte came off the wire, so the reader is failed and the default result carries
                // no meaning.
                r.Fail();
                return default;
        }
    }

    public static void WriteProperties(PacketWriter w, IReadOnlyCollection<KeyValuePair<string, PropertyValue>> pairs)
    {
        // The count goes out before the pairs are enumerated, so the collection must not change in
        // between.
        w.WriteVarUInt((uint)pairs.Count);
        foreach (var (key, value) in pairs)
        {
            w.WriteString(key);
            w.WriteBool(value.IsString);
            if (value.IsString)
            {
                w.WriteString(value.Text);
            }
            else
            {
                w.WriteVarInt(value.Number);
            }
        }
    }

    public static KeyValuePair<string, PropertyValue>[] ReadProperties(ref PacketReader r, int max)
    {
        // The 3 matches the smallest pair: one length byte for an empty key, the type flag, and
        // one byte of value.
        var count = r.ReadCount(max, 3);
        var pairs = new KeyValuePair<string, PropertyValue>[count];
        for (var i = 0; i < count && !r.Failed; i++)
        {
            var key = r.ReadString(WireLimits.MaxNameBytes);
            var isString = r.ReadBool();
            // The flag picks the value's form: true means text, false a zig-zag number, as
            // WriteProperties wrote it.
            var value = isString ? PropertyValue.Of(r.ReadString(WireLimits.MaxTextBytes)) : PropertyValue.Of(r.ReadVarInt());
            pairs[i] = new(key, value);
        }

        return pairs;
    }

    public static void WriteMember(PacketWriter w, RoomMember member)
    {
        w.WriteVarInt(member.Id);
        w.WriteString(member.NickName);
        w.WriteString(member.UserId);
    }

    /// <summary>
    /// Both strings are read under MaxTextBytes, not the shorter MaxNameBytes that property keys
    /// get.
    /// </summary>
    public static RoomMember ReadMember(ref PacketReader r) =>
        new(r.ReadVarInt(), r.ReadString(WireLimits.MaxTextBytes), r.ReadString(WireLimits.MaxTextBytes));

    public static void WriteRules(PacketWriter w, RoomRules rules)
    {
        // Zig-zag varints, so a negative setting survives the trip; 2000 is mapped to 4000 and
        // takes two bytes.
        w.WriteVarInt(rules.MaxPlayers);
        w.WriteVarInt(rules.PlayerTtlMs);
        w.WriteVarInt(rules.EmptyRoomTtlMs);
    }

    public static RoomRules ReadRules(ref PacketReader r) => new(r.ReadVarInt(), r.ReadVarInt(), r.ReadVarInt());
}
