namespace KickDuel.PlatformServer.Operations;

/// <summary>
/// The lifetime of a server inside another program (the window, tests): it never takes the process's
/// signals, so Ctrl+C stays the embedding program's; it stops when its owner disposes it.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
