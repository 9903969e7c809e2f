using System.Diagnostics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.StakeClient.Client;

/// <summary>
/// A headless device with the game-server client, its HTTP going to a recording handler or to a real
/// server, and every outcome delivered to a listener that keeps them in order.
/// </summary>
internal sealed class ClientRig : IDisposable
{
    private readonly TempFolder? _folder;

    public ClientRig(string? baseUrl = null, RecordingHandler? handler = null, string? folder = null)
    {
        if (folder is null)
        {
            _folder = new TempFolder();
        }

        Handler = handler;
        Host = new HeadlessHost("client", folder: folder ?? _folder!.Path);
        Host.Run(() =>
        {
            Host.Device.Http = new HttpService(Host.Device.Dispatcher, TimeSpan.FromSeconds(10), handler);
            if (baseUrl is not null)
            {
                GameConfig.UsePlatformUrl(baseUrl);
            }

            Client = WGPHandler.Instance;
            Client.m_handleResultListener = (api, ok, json) => Results.Add((api, ok, json));
        });
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public RecordingHandler? Handler { get; }

    public WGPHandler Client { get; private set; } = null!;

    public List<(API Api, bool Success, string Json)> Results { get; } = [];

    public void Run(Action<WGPHandler> action) => Host.Run(() => action(Client));

    public T Run<T>(Func<T> action) => Host.Run(action);

    /// <summary>Runs frames until <paramref name="count"/> outcomes arrived, waiting (wall time, bounded) for replies in flight.</summary>
    public void WaitForResults(int count, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (Results.Count < count)
        {
            var left = TimeSpan.FromSeconds(seconds) - clock.Elapsed;
            Assert.True(left > TimeSpan.Zero, $"only {Results.Count} of {count} results arrived");
            Host.Device.Http.WaitForReplies(left);
            Host.RunFrames(1);
        }
    }

    /// <summary>Sends, then waits for exactly one more outcome and returns it.</summary>
    public (API Api, bool Success, string Json) Request(Action<WGPHandler> send)
    {
        var before = Results.Count;
        Run(send);
        WaitForResults(before + 1);
        return Results[before];
    }

    public void Dispose()
    {
        Host.Run(() => Host.Device.Http.Dispose());
        _folder?.Dispose();
    }
}
