namespace KickDuel.Desktop.Simulation;

/// <summary>
/// A device's way to the platform server that loses requests of the stake flow at random, seeded: some
/// never arrive, others arrive and are acted on while their reply is lost. The balance check is left
/// alone (a player answers its failure with Retry; the simulated players do not press it).
/// </summary>
internal sealed class DroppedReplies(int seed, double chance = DroppedReplies.DefaultChance) : DelegatingHandler(new SocketsHttpHandler())
{
    public const double DefaultChance = 0.35;

    private static readonly string[] Routes = ["/playgame", "/endgame"];

    private readonly Random _random = new(seed);

    /// <summary>Requests lost so far (sent or not).</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    private int _dropped;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = request.RequestUri?.AbsolutePath ?? string.Empty;
        double roll;
        lock (_random)
        {
            roll = _random.NextDouble();
        }

        if (roll >= chance || !Array.Exists(Routes, r => path.EndsWith(r, StringComparison.Ordinal)))
        {
            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }

        Interlocked.Increment(ref _dropped);
        if (roll < chance / 2)
        {
            throw new HttpRequestException("Connection refused (simulated)");
        }

        (await base.SendAsync(request, cancellationToken).ConfigureAwait(false)).Dispose();
        throw new HttpRequestException("Connection reset after the server acted (simulated)");
    }
}
