using System.Runtime.InteropServices;
using KickDuel.RoomServer.Cluster;
using Microsoft.Extensions.Hosting;

namespace KickDuel.RoomServer.Operations;

/// <summary>
/// The room server as a hosted service: listens at the start; at the stop tells its clients why, closes
/// its sockets and lets the results decided just before reach the platform.
/// </summary>
public sealed class RoomServerService(RoomServerHost host, RoomServerSettings settings, PlatformRefereeSink? sink, RedisRoomDirectory? directory, Action<string> log) : IHostedService, IDisposable
{
    /// <summary>Longest wait at the stop for the results still on their way to the platform.</summary>
    public static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(3);

    /// <summary>SIGUSR1 on Linux (the enum names only the portable signals; raw numbers are allowed).</summary>
    private const PosixSignal UserSignal1 = (PosixSignal)10;

    private PosixSignalRegistration? _memorySignal;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (!host.TryStart(settings.Port))
        {
            throw new StartFailedException(StartFailedException.ForUdp(settings.Bind, settings.Port));
        }

        ClusterCommandLine.Start(directory, host, settings.Advertise, settings.Bind);

        if (OperatingSystem.IsLinux())
        {
            _memorySignal = PosixSignalRegistration.Create(UserSignal1, OnMemorySignal);
        }

        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        // Out of the directory first, so that no other server sends a client here while the sockets close.
        directory?.Dispose();
        host.Stop();
        if (sink is not null)
        {
            await sink.DrainAsync(DrainTimeout).ConfigureAwait(false);
        }
    }

    public void Dispose() => _memorySignal?.Dispose();

    private void OnMemorySignal(PosixSignalContext context)
    {
        context.Cancel = true; // the default action of SIGUSR1 ends the process
        log("[RoomServer] " + host.MemoryLine());
    }
}
