/*
 * Gives the HTTP tests a real socket to talk to. The constructor starts listening and launches an
 * accept loop, which hands each connection to its own handler without waiting for it. A handler
 * reads one full request, records it, then sends the canned reply and closes, or leaves the
 * connection open. Dispose ends the loop and the handlers by closing their sockets, which they
 * take as a normal end.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KickDuel.Engine.Tests.Services;

/// <summary>An HTTP/1.1 server on a free loopback port that records each request and sends one canned reply (or never answers).</summary>
internal sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known once Start has run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string? _reply;
    /// <summary>
    /// Holds accepted connections so that unanswered ones stay open until Dispose closes them.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _held = [];

    /// <param name="reply">The whole reply text, or null to hold every connection without answering.</param>
    public TinyHttpServer(string? reply)
    {
        _reply = reply;
        _listener.Start();
        _ = Serve();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters; the two differ for text such as "é".
    /// </summary>
    public static string Reply(int status, string body) =>
        $"HTTP/1.1 {status} Whatever\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    public void Dispose()
    {
        _listener.Stop();
        foreach (var client in _held)
        {
            client.Dispose();
        }
    }

    private async Task Serve()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync();
                _held.Add(client);
                // Not awaited, so a connection that is held open does not block the next one.
                _ = Answer(client);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var seen = new List<byte>();
            var buffer = new byte[4096];
            int headEnd;
            // The head may arrive in pieces, so everything read so far is searched again. ASCII
            // decoding gives one character per byte, which makes headEnd a byte offset too.
            while ((headEnd = Encoding.ASCII.GetString([.. seen]).IndexOf("\r\n\r\n", StringComparison.Ordinal)) < 0)
            {
                var n = await stream.ReadAsync(buffer);
                if (n == 0)
                {
                    return;
                }

                seen.AddRange(buffer.AsSpan(0, n));
            }

            var head = Encoding.ASCII.GetString([.. seen], 0, headEnd);
            var lengthLine = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            var length = lengthLine is null ? 0 : int.Parse(lengthLine["Content-Length:".Length..].Trim());
            // The 4 is the blank line's \r\n\r\n: with headEnd 100 and a 28-byte body, reading
            // goes on until 132 bytes are in.
            while (seen.Count < headEnd + 4 + length)
            {
                var n = await stream.ReadAsync(buffer);
                if (n == 0)
                {
                    break;
                }

                seen.AddRange(buffer.AsSpan(0, n));
            }

            // Recorded before the reply is written, so a client that has its answer can rely on
            // finding the request here.
            Requests.Enqueue(Encoding.UTF8.GetString([.. seen]));
            if (_reply is not null)
            {
                await stream.WriteAsync(Encoding.UTF8.GetBytes(_reply));
                client.Dispose();
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
    }
}
