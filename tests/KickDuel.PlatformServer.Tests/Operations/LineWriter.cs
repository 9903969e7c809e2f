/*
 * Captures output for tests to search: Write collects characters and moves each finished line into
 * a queue, which Lines, Has and ToString read. The other Write overloads of TextWriter end in this
 * one, so overriding it is enough.
 */
using System.Collections.Concurrent;
using System.Text;

namespace KickDuel.PlatformServer.Tests.Operations;

/// <summary>A writer that keeps whole lines and may be read while another thread writes.</summary>
internal sealed class LineWriter : TextWriter
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly StringBuilder _current = new();
    /// <summary>
    /// Guards the unfinished line only, since readers go to the concurrent queue without it.
    /// </summary>
    private readonly Lock _gate = new();

    public override Encoding Encoding => Encoding.UTF8;

    public IReadOnlyList<string> Lines => [.. _lines];

    public override void Write(char value)
    {
        lock (_gate)
        {
            // Text becomes visible only with its '\n', and a '\r' before it is dropped.
            if (value == '\n')
            {
                _lines.Enqueue(_current.ToString().TrimEnd('\r'));
                _current.Clear();
            }
            else
            {
                _current.Append(value);
            }
        }
    }

    public bool Has(string part) => _lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public override string ToString() => string.Join('\n', _lines);
}
