using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

/// <summary>
/// Links through which the game was opened ("SCHEME://...", the game's scheme), handed in by the host on the
/// main thread. A link that arrives while a reader listens goes to <see cref="Received"/>; one that
/// arrives before anyone listens (a cold launch) waits until a reader takes it with <see cref="TryTake"/>.
/// </summary>
public sealed class DeepLinkInbox
{
    /// <summary>Longer texts are not links the game makes, so they are dropped rather than kept.</summary>
    public const int MaxLength = 2048;

    private string? _waiting;

    /// <summary>A link arrived while someone listened (main thread).</summary>
    public event Action<string>? Received;

    /// <summary>
    /// Whether a handler is registered for a URL scheme (the wallet's, to tell whether its app is
    /// installed). The host sets the platform's query; a failed query answers false.
    /// </summary>
    public Func<string, bool> SchemeHandled { get; set; } = _ => false;

    /// <summary>True while a link waits for a reader.</summary>
    public bool HasWaiting => _waiting is not null;

    /// <summary>Hands in one link (main thread; other threads post it through the dispatcher).</summary>
    public void Deliver(string link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > MaxLength)
        {
            Log.Warning(nameof(DeepLinkInbox), "dropped a link that is empty or too long");
            return;
        }

        // The link carries a one-time code, so only its presence is logged.
        Log.Info(nameof(DeepLinkInbox), "link received");
        var listeners = Received;
        if (listeners is null)
        {
            // Only the newest counts: an older code is of no use once the player asked again.
            _waiting = link;
            return;
        }

        listeners(link);
    }

    /// <summary>Takes the link that waits, if any.</summary>
    public bool TryTake(out string link)
    {
        link = _waiting ?? string.Empty;
        _waiting = null;
        return link.Length > 0;
    }
}
