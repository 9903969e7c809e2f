using KickDuel.Engine.Scene;

namespace KickDuel.Game.Framework;

/// <summary>Base of every game's match manager (the lock-step match clock).</summary>
public abstract class MGGameSyncManagerBase : Behaviour
{
}
