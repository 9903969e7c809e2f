/*
 * Writes requests as raw bytes to a TCP socket and parses the replies by hand, because an HTTP
 * client library would not send most of these malformed or oversized requests. Each test connects,
 * sends, reads with ReadReply and checks the JSON envelope with AssertEnvelope. ReadReply finds
 * the end of a reply by its Content-Length, so it also notices surplus bytes. When several replies
 * share a connection, the caller passes one buffer through all the reads to carry over bytes that
 * arrived early.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace KickDuel.PlatformServer.Tests;

/// <summary>What reaches a client that speaks HTTP by hand: every reply, also the server's own refusals, is the envelope.</summary>
public sealed class RawEnvelopeTests : IDisposable
{
    private readonly ServerFixture _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Each row holds the raw request, the expected status and the expected reason. The long rows
    /// are built to exceed a size limit: a header of 71,680 characters, a path segment of 10,240
    /// and a body of 70,000.
    /// </summary>
    public static TheoryData<string, int, string> Requests => new()
    {
        { "GARBAGE\r\n\r\n", 400, "bad request" },
        { "GET /api/v1/gametypes HTTP/1.1\r\nHost: x\r\nX-Caf\u00e9: 1\r\n\r\n", 400, "bad request" },
        { "POST /api/v1/signup HTTP/1.1\r\nHost: x\r\nContent-Length: 3\r\nContent-Length: 4\r\n\r\nabc", 400, "bad request" },
        { "GET /api/v1/gametypes HTTP/1.1\r\nHost: x\r\nX-Big: " + new string('a', 70 * 1024) + "\r\n\r\n", 431, "request headers too large" },
        { "GET /api/v1/" + new string('a', 10 * 1024) + " HTTP/1.1\r\nHost: x\r\n\r\n", 414, "request line too long" },
        { "POST /api/v1/signup HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 70000\r\n\r\n" + new string('a', 70000), 413, "request too large" },
        { "PUT /api/v1/gametypes HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\n\r\n", 405, "method not allowed" },
        { "GET /api/v1/nowhere HTTP/1.1\r\nHost: x\r\n\r\n", 404, "not found" },
        { "GET /elsewhere HTTP/1.1\r\nHost: x\r\n\r\n", 404, "not found" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task EveryRefusalIsTheEnvelope(string request, int status, string reason)
    {
        using var socket = await Connect();
        await Send(socket, request);
        var reply = await ReadReply(socket);

        Assert.True(status == reply.Status, reply.Status + " " + reply.Body);
        AssertEnvelope(reply, reason);
        // A 405 must also name the methods the path does accept, here only GET.
        if (status == 405)
        {
            Assert.Equal("GET", reply.Headers["allow"]);
        }
    }

    [Fact]
    public async Task ARefusalAfterGoodRepliesOnOneConnectionLeavesThemIntact()
    {
        using var socket = await Connect();
        // Three requests in one write: a good one, one with a wrong method and one with
        // contradicting lengths. The server may meet the broken one while earlier replies are
        // still on their way, and those must arrive whole and in order.
        await Send(socket, "GET /api/v1/gametypes HTTP/1.1\r\nHost: x\r\n\r\nPUT /api/v1/gametypes HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\n\r\nGET /api/v1/gametypes HTTP/1.1\r\nHost: x\r\nContent-Length: 1\r\nContent-Length: 2\r\n\r\n");

        // Shared by the three reads, since one receive can bring the end of one reply and the
        // start of the next.
        var received = new List<byte>();
        var good = await ReadReply(socket, received);
        Assert.Equal(200, good.Status);
        Assert.Equal(PlatformServerOptions.DefaultGameTypeId, JsonDocument.Parse(good.Body).RootElement.GetProperty("data")[0].GetProperty("_id").GetString());
        var wrongMethod = await ReadReply(socket, received);
        Assert.Equal(405, wrongMethod.Status);
        AssertEnvelope(wrongMethod, "method not allowed");
        var bad = await ReadReply(socket, received);
        Assert.Equal(400, bad.Status);
        AssertEnvelope(bad, "bad request");
    }

    private static void AssertEnvelope(RawReply reply, string reason)
    {
        // Compares only the start, so a charset after the media type is allowed.
        Assert.StartsWith("application/json", reply.Headers["content-type"], StringComparison.Ordinal);
        var root = JsonDocument.Parse(reply.Body).RootElement;
        Assert.True(root.GetProperty("error").GetBoolean(), reply.Body);
        Assert.Equal(reason, root.GetProperty("data").GetString());
    }

    private async Task<Socket> Connect()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync("127.0.0.1", _s.Host.Port);
        return socket;
    }

    private static async Task Send(Socket socket, string request)
    {
        var bytes = Encoding.UTF8.GetBytes(request);
        try
        {
            await socket.SendAsync(bytes);
        }
        catch (SocketException)
        {
            // The server may answer and close before it has read all of a request it refused.
        }
    }

    /// <summary>One reply: the head up to its blank line, then Content-Length bytes of body.</summary>
    private static async Task<RawReply> ReadReply(Socket socket, List<byte>? buffer = null)
    {
        // One budget of 15 seconds covers head and body together, so a silent server fails the
        // test instead of hanging it.
        using var budget = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        // Must be noted before the next line fills in a missing buffer, or surplus bytes would be
        // accepted from every caller.
        var leftOver = buffer is not null;
        buffer ??= [];
        var chunk = new byte[8192];
        int headEnd;
        while ((headEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray())) < 0)
        {
            buffer.AddRange(chunk.AsSpan(0, await Receive(socket, chunk, budget.Token)).ToArray());
        }

        var head = Encoding.ASCII.GetString([.. buffer.GetRange(0, headEnd)]).Split("\r\n");
        // Names are lower-cased for lookup. Splitting into at most two parts keeps colons inside a
        // value, as in a time of day. A header that occurs twice makes ToDictionary throw.
        var headers = head.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
        var length = int.Parse(headers["content-length"], System.Globalization.CultureInfo.InvariantCulture);
        // The 4 is the blank line's \r\n\r\n. With headEnd 120 and length 30, the reply is
        // complete at 154 bytes.
        while (buffer.Count < headEnd + 4 + length)
        {
            buffer.AddRange(chunk.AsSpan(0, await Receive(socket, chunk, budget.Token)).ToArray());
        }

        var body = Encoding.UTF8.GetString([.. buffer.GetRange(headEnd + 4, length)]);
        // Leaves only what belongs to the next reply at the front of the buffer. Without a
        // caller's buffer, nothing may be left.
        buffer.RemoveRange(0, headEnd + 4 + length);
        Assert.True(leftOver || buffer.Count == 0, "more than one reply");
        return new RawReply(int.Parse(head[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), headers, body);
    }

    private static async Task<int> Receive(Socket socket, byte[] chunk, CancellationToken token)
    {
        var n = await socket.ReceiveAsync(chunk, SocketFlags.None, token);
        // Zero bytes means the other side has closed. Without this check the read loops would go
        // round with no new data until the budget ran out.
        Assert.True(n > 0, "the server closed the connection before the whole reply");
        return n;
    }

    private static int IndexOf(List<byte> buffer, byte[] pattern)
    {
        // A buffer shorter than the pattern skips the loop and gives -1, which tells ReadReply to
        // receive more.
        for (var i = 0; i + pattern.Length <= buffer.Count; i++)
        {
            if (buffer.GetRange(i, pattern.Length).SequenceEqual(pattern))
            {
                return i;
            }
        }

        return -1;
    }

    private sealed record RawReply(int Status, Dictionary<string, string> Headers, string Body);
}
