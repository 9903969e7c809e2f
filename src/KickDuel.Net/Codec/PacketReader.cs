using System.Buffers.Binary;
using System.Text;

namespace KickDuel.Net.Codec;

/// <summary>
/// Reader for untrusted bytes. It never throws: a read past the end, an over-long string or a bad
/// varint sets <see cref="Failed"/> and returns a default value, so a parser reads its fields and
/// checks the flag once at the end.
/// </summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }

    public readonly int Remaining => _data.Length - _position;

    /// <summary>Bytes read so far.</summary>
    public readonly int Position => _position;

    public readonly bool AtEnd => _position == _data.Length;

    /// <summary>True when every read succeeded and nothing is left over.</summary>
    public readonly bool CompletedExactly => !Failed && AtEnd;

    public void Fail() => Failed = true;

    public byte ReadByte()
    {
        if (Failed || _position >= _data.Length)
        {
            Failed = true;
            return 0;
        }

        return _data[_position++];
    }

    public bool ReadBool()
    {
        var b = ReadByte();
        if (b > 1)
        {
            Failed = true;
        }

        return b == 1;
    }

    public uint ReadVarUInt()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            if (Failed)
            {
                return 0;
            }

            if (shift == 28 && b > 0x0F)
            {
                Failed = true;
                return 0;
            }

            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return result;
            }
        }

        Failed = true;
        return 0;
    }

    public int ReadVarInt()
    {
        var raw = ReadVarUInt();
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    public int ReadInt32()
    {
        if (!Take(4, out var span))
        {
            return 0;
        }

        return BinaryPrimitives.ReadInt32LittleEndian(span);
    }

    public float ReadFloat()
    {
        if (!Take(4, out var span))
        {
            return 0;
        }

        return BinaryPrimitives.ReadSingleLittleEndian(span);
    }

    public double ReadDouble()
    {
        if (!Take(8, out var span))
        {
            return 0;
        }

        return BinaryPrimitives.ReadDoubleLittleEndian(span);
    }

    /// <summary>Reads a length-prefixed UTF-8 string of at most <paramref name="maxBytes"/> bytes.</summary>
    public string ReadString(int maxBytes)
    {
        var span = ReadStringBytes(maxBytes);
        return span.IsEmpty ? string.Empty : Encoding.UTF8.GetString(span);
    }

    /// <summary>The UTF-8 bytes of a length-prefixed string, as <see cref="ReadString"/> checks them, without making the string.</summary>
    public ReadOnlySpan<byte> ReadStringBytes(int maxBytes)
    {
        var count = ReadVarUInt();
        if (Failed || count > (uint)maxBytes || !Take((int)count, out var span))
        {
            Failed = true;
            return default;
        }

        return span;
    }

    /// <summary>A count prefix, refused when above <paramref name="max"/> or when it cannot fit in what is left.</summary>
    public int ReadCount(int max, int minBytesEach = 1)
    {
        var count = ReadVarUInt();
        if (Failed || count > (uint)max || (long)count * minBytesEach > Remaining)
        {
            Failed = true;
            return 0;
        }

        return (int)count;
    }

    private bool Take(int count, out ReadOnlySpan<byte> span)
    {
        if (Failed || count < 0 || count > _data.Length - _position)
        {
            Failed = true;
            span = default;
            return false;
        }

        span = _data.Slice(_position, count);
        _position += count;
        return true;
    }
}
