namespace KickDuel.Bench.Net;

/// <summary>The machine's UDP counters from /proc/net/snmp; differences of two give a window's traffic.</summary>
internal readonly record struct UdpCounters(long InDatagrams, long OutDatagrams, long InErrors, long ReceiveBufferErrors, long SendBufferErrors)
{
    public static UdpCounters operator -(UdpCounters a, UdpCounters b) =>
        new(a.InDatagrams - b.InDatagrams, a.OutDatagrams - b.OutDatagrams, a.InErrors - b.InErrors, a.ReceiveBufferErrors - b.ReceiveBufferErrors, a.SendBufferErrors - b.SendBufferErrors);
}
