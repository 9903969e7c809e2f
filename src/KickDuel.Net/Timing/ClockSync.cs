namespace KickDuel.Net.Timing;

/// <summary>
/// Server clock estimate from ping samples: the offset of the sample with the best round trip in a
/// recent window. The best round trip has the least room for an uneven split between the two legs.
/// </summary>
public sealed class ClockSync(int window)
{
    private readonly (double Rtt, double Offset)[] _samples = new (double, double)[Math.Max(1, window)];
    private int _count;
    private int _next;

    public bool HasEstimate => _count > 0;

    public int SampleCount => _count;

    /// <summary>Server time minus local time, in ms.</summary>
    public double Offset { get; private set; }

    public double BestRoundTrip { get; private set; } = double.NaN;

    /// <summary>Adds one sample: local send time, server time at arrival, local receipt time.</summary>
    public void Add(double sentLocal, double serverTime, double receivedLocal)
    {
        var rtt = receivedLocal - sentLocal;
        if (rtt < 0 || !double.IsFinite(rtt) || !double.IsFinite(serverTime))
        {
            return;
        }

        _samples[_next] = (rtt, serverTime + rtt / 2 - receivedLocal);
        _next = (_next + 1) % _samples.Length;
        _count = Math.Min(_count + 1, _samples.Length);
        var best = 0;
        for (var i = 1; i < _count; i++)
        {
            if (_samples[i].Rtt < _samples[best].Rtt)
            {
                best = i;
            }
        }

        BestRoundTrip = _samples[best].Rtt;
        Offset = _samples[best].Offset;
    }

    public void Reset()
    {
        _count = 0;
        _next = 0;
        BestRoundTrip = double.NaN;
    }
}
