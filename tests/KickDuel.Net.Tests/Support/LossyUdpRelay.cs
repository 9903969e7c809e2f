/*
 * Passes datagrams between clients and a server on the loopback address, dropping some and holding
 * the rest for a random delay. FrontLoop reads what clients send and gives each new client an
 * upstream socket with a BackLoop of its own for the replies. Both directions go through Forward,
 * which either drops a datagram or queues it by the time it is due, and DispatchLoop sends it once
 * that time has come. The loops run on background threads until Dispose sets the stop flag and
 * closes the sockets.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace KickDuel.Net.Tests.Support;

/// <summary>
/// A UDP relay in front of the real server that loses and delays datagrams from a seeded source (the
/// library's own simulation is compiled out of its release build). Each client gets its own upstream
/// socket, so the server sees one address per client.
/// </summary>
public sealed class LossyUdpRelay : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _server;
    private readonly double _loss;
    private readonly double _delayMs;
    private readonly double _jitterMs;
    private readonly Random _random;
    /// <summary>
    /// Keyed by client address and used under its own lock, since FrontLoop adds to it while
    /// Dispose may be walking it.
    /// </summary>
    private readonly Dictionary<IPEndPoint, Socket> _upstream = [];
    /// <summary>
    /// Ordered by due time in milliseconds on _clock. Its lock also covers the draws from _random
    /// and the drop count in Forward, which several receiving threads call.
    /// </summary>
    private readonly PriorityQueue<(Socket Via, byte[] Data, EndPoint To), double> _due = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<Thread> _threads = [];
    private volatile bool _stop;

    public LossyUdpRelay(int serverPort, int seed, double loss, double delayMs, double jitterMs)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _loss = loss;
        _delayMs = delayMs;
        _jitterMs = jitterMs;
        _random = new Random(seed);
        // Port 0 lets the system pick a free port, which Port then reads back; the bind must come
        // before FrontLoop starts to receive.
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Start(FrontLoop);
        Start(DispatchLoop);
    }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public long Dropped { get; private set; }

    public void Dispose()
    {
        // The flag has to be set before the sockets close: closing one makes its blocked receive
        // throw, and the loops leave only if they then find the flag set.
        _stop = true;
        lock (_due)
        {
            Monitor.PulseAll(_due);
        }

        _front.Dispose();
        lock (_upstream)
        {
            foreach (var s in _upstream.Values)
            {
                s.Dispose();
            }
        }

        _threads.ForEach(t => t.Join(2000));
    }

    private void Start(ThreadStart loop)
    {
        var t = new Thread(loop) { IsBackground = true, Name = "lossy relay" };
        _threads.Add(t);
        t.Start();
    }

    private void FrontLoop()
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop)
        {
            int n;
            try
            {
                n = _front.ReceiveFrom(buffer, ref from);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Going round again tests the stop flag, so a closed socket ends the loop during
                // Dispose while a passing socket error does not stop the relay.
                continue;
            }

            var client = (IPEndPoint)from;
            Socket up;
            lock (_upstream)
            {
                if (!_upstream.TryGetValue(client, out up!))
                {
                    up = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    up.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                    // The key and the return address are copies, so neither hangs on the endpoint
                    // object that is handed back to ReceiveFrom on the next turn.
                    _upstream.Add(new IPEndPoint(client.Address, client.Port), up);
                    var back = new IPEndPoint(client.Address, client.Port);
                    Start(() => BackLoop(up, back));
                }
            }

            // The bytes are copied because the datagram may wait in the queue while the next
            // receive overwrites the buffer.
            Forward(up, buffer.AsSpan(0, n).ToArray(), _server);
        }
    }

    private void BackLoop(Socket up, IPEndPoint client)
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop)
        {
            try
            {
                var n = up.ReceiveFrom(buffer, ref from);
                // Replies leave through the front socket, so the client sees them come from the
                // address it sent to.
                Forward(_front, buffer.AsSpan(0, n).ToArray(), client);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (_stop)
                {
                    return;
                }
            }
        }
    }

    private void Forward(Socket via, byte[] data, EndPoint to)
    {
        lock (_due)
        {
            if (_random.NextDouble() < _loss)
            {
                Dropped++;
                return;
            }

            // The second draw spreads the delay evenly around the middle value: with 20 ms and 10
            // ms jitter, a draw of 0 gives 10, 0.5 gives 20 and 0.75 gives 25. A later datagram
            // can thus fall due before an earlier one and overtake it. Max keeps the delay from
            // going negative when the jitter is larger than the delay.
            var delay = Math.Max(0, _delayMs + (_random.NextDouble() * 2 - 1) * _jitterMs);
            _due.Enqueue((via, data, to), _clock.Elapsed.TotalMilliseconds + delay);
            Monitor.Pulse(_due);
        }
    }

    private void DispatchLoop()
    {
        while (!_stop)
        {
            (Socket Via, byte[] Data, EndPoint To) item;
            lock (_due)
            {
                // The head of the queue is looked at again after every wake-up, since a datagram
                // due sooner may have been queued meanwhile.
                while (!_stop && (!_due.TryPeek(out _, out var at) || at > _clock.Elapsed.TotalMilliseconds))
                {
                    // Sleeps until the head is due but 50 ms at most: due in 30 ms waits 30, due
                    // in 200 ms waits 50 and looks again. Monitor.Wait gives up the lock while it
                    // sleeps, so Forward can queue and wake it early.
                    var wait = _due.TryPeek(out _, out var next) ? Math.Max(0, next - _clock.Elapsed.TotalMilliseconds) : 50;
                    Monitor.Wait(_due, TimeSpan.FromMilliseconds(Math.Min(wait, 50)));
                }

                if (_stop)
                {
                    return;
                }

                item = _due.Dequeue();
            }

            // Sending happens outside the lock so that it does not hold up the receiving threads.
            // A failed send just loses that datagram, as UDP may.
            try
            {
                item.Via.SendTo(item.Data, item.To);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
