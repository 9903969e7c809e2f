namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>Where this device's link to the room service stands; Disconnected also before any session exists.</summary>
public enum LinkState
{
    Disconnected,
    Connecting,
    Connected,
}
