namespace KickDuel.Net.Timing;

/// <summary>
/// Server clock estimate from ping samples over a recent window. Each sample bounds the offset
/// (server minus local): the server stamped its time after the ping left and before the pong came
/// back, so offset lies in [server − received, server − sent]. The estimate is the middle of the
/// tightest bounds in the window, so the fastest outbound leg and the fastest return leg count even
/// when they come from different samples; the best round trip alone leaves half its own spread
/// as error. If the bounds ever contradict each other (a drifting clock), the best round trip is used.
/// </summary>
public sealed class ClockSync(int window)
{
    private readonly (double Rtt, double Lower, double Upper)[] _samples = new (double, double, double)[Math.Max(1, window)];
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

        _samples[_next] = (rtt, serverTime - receivedLocal, serverTime - sentLocal);
        _next = (_next + 1) % _samples.Length;
        _count = Math.Min(_count + 1, _samples.Length);
        Estimate();
    }

    public void Reset()
    {
        _count = 0;
        _next = 0;
        BestRoundTrip = double.NaN;
    }

    private void Estimate()
    {
        var best = 0;
        var lower = double.NegativeInfinity;
        var upper = double.PositiveInfinity;
        for (var i = 0; i < _count; i++)
        {
            var s = _samples[i];
            lower = Math.Max(lower, s.Lower);
            upper = Math.Min(upper, s.Upper);
            if (s.Rtt < _samples[best].Rtt)
            {
                best = i;
            }
        }

        BestRoundTrip = _samples[best].Rtt;
        Offset = lower <= upper ? (lower + upper) / 2 : (_samples[best].Lower + _samples[best].Upper) / 2;
    }
}
