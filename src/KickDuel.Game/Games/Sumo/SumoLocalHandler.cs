using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Sumo;

/// <summary>A sumo fighter figure on the match screen's background, taken by a player entity.</summary>
public sealed class SumoLocalHandler : Behaviour
{
}
