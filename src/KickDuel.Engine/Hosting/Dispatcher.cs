using System.Collections.Concurrent;

namespace KickDuel.Engine.Hosting;

/// <summary>
/// The one way from other threads (sockets, HTTP) into game code: work posted here runs on the
/// main thread when the host loop drains the queue, between input polling and the fixed steps.
/// Only <see cref="Post"/> may be called from another thread.
/// </summary>
public sealed class Dispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly List<Action> _pollers = [];

    public void Post(Action work) => _queue.Enqueue(work);

    public int Pending => _queue.Count;

    /// <summary>Work run on every drain, after the queue (a network session handing out its events).</summary>
    public void AddPoller(Action poll) => _pollers.Add(poll);

    public void RemovePoller(Action poll) => _pollers.Remove(poll);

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

        for (var i = 0; i < _pollers.Count; i++)
        {
            try
            {
                _pollers[i]();
            }
            catch (Exception e)
            {
                Log.Error(nameof(Dispatcher), $"poller failed: {e}");
            }
        }
    }
}
