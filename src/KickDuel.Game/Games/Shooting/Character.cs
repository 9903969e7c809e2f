using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Games.Shooting;

/// <summary>The base of the level's figures; it hears every event of the room service.</summary>
public class Character : NetEventReceiver
{
}
