using System.Globalization;
using System.Runtime.InteropServices;

namespace KickDuel.Bench.Net;

/// <summary>
/// The servers of a load run: N room server processes, on one throw-away Redis when they form a cluster.
/// Everything it started goes when it is disposed, also on Ctrl+C or SIGTERM to the bench, so no server
/// outlives the run.
/// </summary>
internal sealed class LoadCluster : IDisposable
{
    private readonly List<PosixSignalRegistration> _signals = [];
    private readonly Lock _gate = new();
    private readonly List<RoomServerProcess> _servers = [];
    private RedisProcess? _redis;
    private bool _down;

    private LoadCluster()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            // The handler tears down and lets the signal's default action end the bench.
            _signals.Add(PosixSignalRegistration.Create(signal, _ => TearDown()));
        }
    }

    public IReadOnlyList<RoomServerProcess> Servers => _servers;

    public RedisProcess? Redis => _redis;

    /// <summary>
    /// Starts <paramref name="count"/> servers with <paramref name="options"/> each; with
    /// <paramref name="clustered"/>, a Redis first and every server on it, advertising its own port.
    /// </summary>
    public static LoadCluster Start(int count, bool clustered, params string[] options)
    {
        var cluster = new LoadCluster();
        try
        {
            if (clustered)
            {
                cluster.Adopt(RedisProcess.Start());
            }

            var ports = RoomServerProcess.FreeUdpPorts(count);
            var starts = ports.Select(port => Task.Run(() =>
            {
                string[] own = clustered
                    ? ["--redis", cluster._redis!.Endpoint, "--advertise", string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{port}")]
                    : [];
                return cluster.Adopt(RoomServerProcess.Start(port, [.. options, .. own]));
            })).ToArray();
            Task.WaitAll(starts);
            cluster._servers.Sort((a, b) => Array.IndexOf(ports, a.Port).CompareTo(Array.IndexOf(ports, b.Port)));
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        TearDown();
        _signals.ForEach(s => s.Dispose());
    }

    private T Adopt<T>(T process)
        where T : IDisposable
    {
        lock (_gate)
        {
            if (_down)
            {
                process.Dispose();
                throw new OperationCanceledException("the load run is being torn down");
            }

            switch (process)
            {
                case RoomServerProcess server: _servers.Add(server); break;
                case RedisProcess redis: _redis = redis; break;
            }
        }

        return process;
    }

    private void TearDown()
    {
        lock (_gate)
        {
            if (_down)
            {
                return;
            }

            _down = true;
        }

        // Servers before Redis, so none of them spends its last seconds reconnecting to it.
        Parallel.ForEach(_servers, s => s.Dispose());
        _redis?.Dispose();
    }
}
