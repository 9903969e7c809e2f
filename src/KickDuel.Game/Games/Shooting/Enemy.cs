namespace KickDuel.Game.Games.Shooting;

/// <summary>A figure that the player shoots at.</summary>
public class Enemy : Character
{
}
