namespace KickDuel.Game.Games.Shooting;

/// <summary>The level's zombie figure.</summary>
public sealed class Zombie : Enemy
{
}
