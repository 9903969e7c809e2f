namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>Who sent a call or a state update and when (server clock, ms), as the server stamped it.</summary>
public readonly record struct CallInfo(NetPlayer Sender, int SentTime)
{
    /// <summary>The key of a released sealed call; null for a plain call.</summary>
    public int? SealedKey { get; init; }
}
