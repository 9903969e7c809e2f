using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Shell;

/// <summary>The title picture shown for one result.</summary>
public sealed record ResultInfo(MatchResult result, Picture? sprite);
