using KickDuel.Engine.Graphics;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>The title shown for one result: its picture, and the word and colour written over it.</summary>
public sealed record ResultInfo(MatchResult result, Picture? sprite, string title = "", Color? color = null);
