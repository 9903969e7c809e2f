using KickDuel.Engine.Scene;

namespace KickDuel.Game.Shell;

/// <summary>The match screen's UI controller: holds every popup and wires their buttons.</summary>
public sealed partial class MGUIHandler : Behaviour
{
}
