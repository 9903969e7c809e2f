namespace KickDuel.Net.Codec;

/// <summary>
/// Numbered packets kept in one reused byte ring until the other end acknowledges them: the replay window
/// of a room stream. Numbers are consecutive from 1. Each packet lies in one piece, so it is sent straight
/// from the ring. The ring doubles up to its cap when unacknowledged packets fill it (never in a steady
/// state); full at the cap, it either evicts the oldest packets (the window then no longer reaches back
/// that far) or refuses the new one.
/// </summary>
internal sealed class ReplayRing
{
    private readonly int _maxBytes;
    private readonly int _maxPackets;
    private byte[] _bytes;
    private int[] _offsets;
    private int[] _lengths;
    private int _first;
    private int _count;
    private int _head;
    private int _tail;

    public ReplayRing(int initialBytes, int maxBytes, int maxPackets)
    {
        _maxBytes = Math.Max(1, maxBytes);
        _maxPackets = RoundUpToPowerOfTwo(Math.Max(1, maxPackets));
        _bytes = new byte[Math.Clamp(initialBytes, 1, _maxBytes)];
        _offsets = new int[Math.Min(16, _maxPackets)];
        _lengths = new int[_offsets.Length];
    }

    /// <summary>Number of the newest packet (0: none yet).</summary>
    public uint Last { get; private set; }

    /// <summary>Number of the oldest packet still kept; <see cref="Last"/> + 1 when none is.</summary>
    public uint First => (uint)(Last - _count + 1);

    public int Count => _count;

    /// <summary>Bytes held by the ring, used or not.</summary>
    public int Capacity => _bytes.Length;

    /// <summary>Unacknowledged packets pushed out by newer ones (or never kept, being over the cap), over the ring's life.</summary>
    public long Evicted { get; private set; }

    /// <summary>True when every packet after <paramref name="applied"/> is still here, so a resume from it is possible.</summary>
    public bool Covers(uint applied) => applied <= Last && (ulong)applied + 1 >= First;

    /// <summary>Forgets every packet; numbering goes on after <paramref name="last"/>.</summary>
    public void Reset(uint last)
    {
        _first = _count = _head = _tail = 0;
        Last = last;
    }

    /// <summary>
    /// Numbers the next packet and returns room for it, evicting the oldest when the ring is full at its
    /// cap. Empty when the packet alone is over the cap: it is numbered but not kept (the window then
    /// starts after it).
    /// </summary>
    public Span<byte> Append(int length)
    {
        var pos = Reserve(length, evict: true);
        if (pos < 0)
        {
            Evicted += _count + 1;
            Reset(Last + 1);
            return [];
        }

        return Store(pos, length);
    }

    /// <summary>Like <see cref="Append"/>, but refuses (false) instead of evicting anything unacknowledged.</summary>
    public bool TryAppend(int length, out Span<byte> slot)
    {
        var pos = Reserve(length, evict: false);
        if (pos < 0)
        {
            slot = [];
            return false;
        }

        slot = Store(pos, length);
        return true;
    }

    /// <summary>The other end has everything up to <paramref name="seq"/>: those packets are let go.</summary>
    public void AckThrough(uint seq)
    {
        while (_count > 0 && First <= seq)
        {
            DropOldest();
        }
    }

    /// <summary>A kept packet; <paramref name="seq"/> must lie in [<see cref="First"/>, <see cref="Last"/>].</summary>
    public ReadOnlySpan<byte> Get(uint seq)
    {
        var index = (int)(seq - First);
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(seq), seq, "Not in the window.");
        }

        var slot = (_first + index) & (_offsets.Length - 1);
        return _bytes.AsSpan(_offsets[slot], _lengths[slot]);
    }

    private Span<byte> Store(int pos, int length)
    {
        var slot = (_first + _count) & (_offsets.Length - 1);
        _offsets[slot] = pos;
        _lengths[slot] = length;
        if (_count == 0)
        {
            _head = pos;
        }

        _count++;
        _tail = pos + length;
        Last++;
        return _bytes.AsSpan(pos, length);
    }

    private int Reserve(int length, bool evict)
    {
        if (length <= 0 || length > _maxBytes)
        {
            return -1;
        }

        while (true)
        {
            var pos = FindRoom(length);
            var slotFree = _count < _offsets.Length;
            if (pos >= 0 && slotFree)
            {
                return pos;
            }

            if (!slotFree && _offsets.Length < _maxPackets)
            {
                GrowSlots();
            }
            else if (pos < 0 && _bytes.Length < _maxBytes)
            {
                GrowBytes(length);
            }
            else if (evict && _count > 0)
            {
                DropOldest();
                Evicted++;
            }
            else
            {
                return -1;
            }
        }
    }

    /// <summary>Where a packet of this length fits without touching a kept one, or -1.</summary>
    private int FindRoom(int length)
    {
        if (_count == 0)
        {
            _head = _tail = 0;
            return length <= _bytes.Length ? 0 : -1;
        }

        if (_tail > _head)
        {
            // Kept bytes lie in [head, tail): room after them, else from the start up to head.
            if (_bytes.Length - _tail >= length)
            {
                return _tail;
            }

            return _head >= length ? 0 : -1;
        }

        // Wrapped: the room is [tail, head).
        return _head - _tail >= length ? _tail : -1;
    }

    private void DropOldest()
    {
        _first = (_first + 1) & (_offsets.Length - 1);
        _count--;
        _head = _count > 0 ? _offsets[_first] : 0;
        if (_count == 0)
        {
            _tail = 0;
        }
    }

    private void GrowSlots()
    {
        var size = Math.Min(_offsets.Length * 2, _maxPackets);
        var offsets = new int[size];
        var lengths = new int[size];
        for (var i = 0; i < _count; i++)
        {
            var slot = (_first + i) & (_offsets.Length - 1);
            offsets[i] = _offsets[slot];
            lengths[i] = _lengths[slot];
        }

        _offsets = offsets;
        _lengths = lengths;
        _first = 0;
    }

    /// <summary>A bigger ring with the kept packets moved to its start, in order.</summary>
    private void GrowBytes(int length)
    {
        var used = 0;
        for (var i = 0; i < _count; i++)
        {
            used += _lengths[(_first + i) & (_offsets.Length - 1)];
        }

        var size = (int)Math.Min(_maxBytes, Math.Max((long)_bytes.Length * 2, (long)used + length));
        var bytes = new byte[size];
        var at = 0;
        for (var i = 0; i < _count; i++)
        {
            var slot = (_first + i) & (_offsets.Length - 1);
            _bytes.AsSpan(_offsets[slot], _lengths[slot]).CopyTo(bytes.AsSpan(at));
            _offsets[slot] = at;
            at += _lengths[slot];
        }

        _bytes = bytes;
        _head = 0;
        _tail = at;
    }

    private static int RoundUpToPowerOfTwo(int n)
    {
        var p = 1;
        while (p < n && p < (1 << 30))
        {
            p <<= 1;
        }

        return p;
    }
}
