using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Penalty;

/// <summary>The penalty room's clock and match identifier, held by the locator.</summary>
public sealed class PenaltyRoomTimer : Behaviour
{
}
