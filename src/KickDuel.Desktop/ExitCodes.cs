namespace KickDuel.Desktop;

internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something needed is missing or failed (no display, the PNG could not be written).</summary>
    public const int Failure = 1;

    /// <summary>The options or the screen name cannot be used.</summary>
    public const int Usage = 2;
}
