namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>Who sent a call or a state update and when (server clock, ms), as the server stamped it.</summary>
public readonly record struct CallInfo(NetPlayer Sender, int SentTime)
{
    /// <summary>The key of a released sealed call; null for a plain call.</summary>
    public int? SealedKey { get; init; }

    /// <summary>
    /// The local copy of this device's own call, run at once as it was sent (never an arrival). Away from
    /// the room the device has no local player to compare the sender with, so this is how it knows its own.
    /// </summary>
    public bool IsOwnCopy { get; init; }
}
