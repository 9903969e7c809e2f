/*
 * Builds one packet in a single growing array, with _length marking the end of the written bytes.
 * Each write calls Ensure for the bytes it needs before it stores them and advances _length.
 * Nothing clears the position between packets, so an owner calls Reset, writes the fields in wire
 * order, then takes the result through Span or ToArray.
 */
using System.Buffers.Binary;
using System.Text;

namespace KickDuel.Net.Codec;

/// <summary>Growable little-endian writer; reused per sender so steady-state encoding does not allocate.</summary>
public sealed class PacketWriter
{
    private byte[] _buffer;
    private int _length;

    public PacketWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length => _length;

    /// <summary>
    /// A view of the live array, not a copy: writing after Reset overwrites what an earlier span
    /// shows, so use it up first or take ToArray.
    /// </summary>
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);

    public void Reset() => _length = 0;

    public byte[] ToArray() => Span.ToArray();

    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>Zig-zag varint: small magnitudes of either sign take one byte.</summary>
    public void WriteVarInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));

    public void WriteVarUInt(uint value)
    {
        // Five bytes is the longest case: 32 bits at 7 bits per byte.
        Ensure(5);
        while (value >= 0x80)
        {
            // Low seven bits go first, with the top bit meaning more follow: 300 becomes 0xAC,
            // then 0x02.
            _buffer[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        _buffer[_length++] = (byte)value;
    }

    /// <summary>Bytes <see cref="WriteVarUInt(uint)"/> takes for this value.</summary>
    public static int VarUIntSize(uint value)
    {
        var n = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            n++;
        }

        return n;
    }

    /// <summary>Writes a varint into a span that has room for it; returns the bytes written.</summary>
    public static int WriteVarUInt(Span<byte> to, uint value)
    {
        var i = 0;
        while (value >= 0x80)
        {
            to[i++] = (byte)(value | 0x80);
            value >>= 7;
        }

        to[i++] = (byte)value;
        return i;
    }

    public void WriteInt32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void WriteFloat(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void WriteDouble(double value)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(_buffer.AsSpan(_length), value);
        _length += 8;
    }

    public void WriteString(string value)
    {
        // The prefix counts UTF-8 bytes, not chars, so "é" is written as 2 and then two bytes.
        var count = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((uint)count);
        Ensure(count);
        Encoding.UTF8.GetBytes(value, _buffer.AsSpan(_length));
        _length += count;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    private void Ensure(int extra)
    {
        if (_length + extra <= _buffer.Length)
        {
            return;
        }

        // Doubling may still be too small: with 250 of 256 bytes used, 600 more need 850, not 512.
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + extra));
    }
}
