using KickDuel.Game.Framework;

namespace KickDuel.Game.Games.Penalty;

/// <summary>The penalty game's match manager, held by the locator as its match clock.</summary>
public sealed class PenaltyGameSyncManager : MGGameSyncManagerBase
{
}
