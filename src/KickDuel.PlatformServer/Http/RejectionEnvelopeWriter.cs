using System.Buffers;
using System.IO.Pipelines;
using System.Text;

namespace KickDuel.PlatformServer.Http;

/// <summary>
/// The connection's output, as Kestrel writes it. Kestrel answers a request it cannot parse (request line,
/// headers, two Content-Length, 414, 431...) itself, before any middleware runs, with an empty body and
/// "Connection: close". Such a reply is always the last thing flushed on its connection: when a flush ends
/// with a head of that shape, the envelope is put in as its body.
/// </summary>
internal sealed class RejectionEnvelopeWriter(PipeWriter inner) : PipeWriter
{
    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();
    private static readonly byte[] StatusStart = "HTTP/1.1 "u8.ToArray();
    private static readonly byte[] EmptyBody = "\r\nContent-Length: 0\r\n"u8.ToArray();
    private static readonly byte[] Closing = "\r\nConnection: close\r\n"u8.ToArray();
    private static readonly byte[] AnyType = "\r\nContent-Type:"u8.ToArray();

    private readonly ArrayBufferWriter<byte> _pending = new(4096);

    /// <summary>Wraps a connection's transport; the connection middleware of every plain-http endpoint.</summary>
    public static Func<Microsoft.AspNetCore.Connections.ConnectionDelegate, Microsoft.AspNetCore.Connections.ConnectionDelegate> Middleware =>
        next => connection =>
        {
            var transport = connection.Transport;
            connection.Transport = new Duplex(transport.Input, new RejectionEnvelopeWriter(transport.Output));
            return next(connection);
        };

    public override void Advance(int bytes) => _pending.Advance(bytes);

    public override Memory<byte> GetMemory(int sizeHint = 0) => _pending.GetMemory(sizeHint);

    public override Span<byte> GetSpan(int sizeHint = 0) => _pending.GetSpan(sizeHint);

    public override void CancelPendingFlush() => inner.CancelPendingFlush();

    public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
    {
        MovePending();
        return inner.FlushAsync(cancellationToken);
    }

    public override void Complete(Exception? exception = null)
    {
        MovePending();
        inner.Complete(exception);
    }

    public override ValueTask CompleteAsync(Exception? exception = null)
    {
        MovePending();
        return inner.CompleteAsync(exception);
    }

    private void MovePending()
    {
        if (_pending.WrittenCount == 0)
        {
            return;
        }

        var data = _pending.WrittenSpan;
        if (RejectionHead(data) is { } head)
        {
            inner.Write(data[..head.Start]);
            inner.Write(WithEnvelope(data[head.Start..], head.Status));
        }
        else
        {
            inner.Write(data);
        }

        _pending.ResetWrittenCount();
    }

    /// <summary>Where a bodiless closing error head starts, when <paramref name="data"/> ends with one.</summary>
    private static (int Start, int Status)? RejectionHead(ReadOnlySpan<byte> data)
    {
        if (!data.EndsWith(HeadEnd))
        {
            return null;
        }

        var start = data.LastIndexOf(StatusStart);
        if (start < 0 || data.Length - start < StatusStart.Length + 3 || data[start..].IndexOf(HeadEnd) != data.Length - start - HeadEnd.Length)
        {
            return null;
        }

        var head = data[start..];
        var code = head.Slice(StatusStart.Length, 3);
        if (code[0] is not ((byte)'4' or (byte)'5') || !char.IsAsciiDigit((char)code[1]) || !char.IsAsciiDigit((char)code[2]))
        {
            return null;
        }

        return head.IndexOf(EmptyBody) >= 0 && head.IndexOf(Closing) >= 0 && head.IndexOf(AnyType) < 0
            ? (start, ((code[0] - '0') * 100) + ((code[1] - '0') * 10) + (code[2] - '0'))
            : null;
    }

    private static byte[] WithEnvelope(ReadOnlySpan<byte> head, int status)
    {
        var body = Envelope.Serialize(true, System.Text.Json.Nodes.JsonValue.Create(Envelope.ReasonOf(status)));
        var text = Encoding.ASCII.GetString(head[..^2]).Replace(
            "\r\nContent-Length: 0\r\n",
            $"\r\nContent-Length: {body.Length}\r\nContent-Type: {Envelope.JsonContentType}\r\nCache-Control: no-store\r\n",
            StringComparison.Ordinal);
        return [.. Encoding.ASCII.GetBytes(text + "\r\n"), .. body];
    }

    private sealed class Duplex(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;

        public PipeWriter Output { get; } = output;
    }
}
