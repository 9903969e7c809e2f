namespace KickDuel.Net.Rooms;

/// <summary>Token bucket: a rate per second with a burst of twice the rate.</summary>
internal struct RateBucket(double perSecond, double now)
{
    private double _tokens = perSecond * 2;
    private double _last = now;

    public bool TryTake(double amount, double nowMs)
    {
        var capacity = perSecond * 2;
        _tokens = Math.Min(capacity, _tokens + (nowMs - _last) * perSecond / 1000.0);
        _last = nowMs;
        if (_tokens < amount)
        {
            return false;
        }

        _tokens -= amount;
        return true;
    }
}
