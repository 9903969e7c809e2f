using System.Runtime.InteropServices;

namespace KickDuel.Desktop;

/// <summary>A stop asked for by a signal, carried out by the main loop at the end of a frame.</summary>
internal sealed class StopRequest
{
    private volatile bool _requested;

    public bool Requested => _requested;

    public void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }
}
