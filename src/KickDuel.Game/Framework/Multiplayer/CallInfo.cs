namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>Who sent a call or a state update and when (server clock, ms), as the server stamped it.</summary>
public readonly record struct CallInfo(NetPlayer Sender, int SentTime);
