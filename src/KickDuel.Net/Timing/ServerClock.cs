namespace KickDuel.Net.Timing;

/// <summary>Conversions of the room clock: milliseconds, signed 32-bit, wrapping.</summary>
public static class ServerClock
{
    public static int ToWire(double precise) => unchecked((int)(long)Math.Floor(precise));
}
