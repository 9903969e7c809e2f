using System.Collections.Concurrent;

namespace KickDuel.Engine.Hosting;

/// <summary>
/// The one way from other threads (sockets, HTTP) into game code: work posted here runs on the
/// main thread when the host loop drains the queue, between input polling and the fixed steps.
/// </summary>
public sealed class Dispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action work) => _queue.Enqueue(work);

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before the call; work posted while draining waits for the next frame.</summary>
    public void Drain()
    {
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var work); n--)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Error(nameof(Dispatcher), $"posted work failed: {e}");
            }
        }
    }
}
