namespace KickDuel.Game.Framework.Multiplayer;

public enum LinkState
{
    Disconnected,
    Connecting,
    Connected,
}
