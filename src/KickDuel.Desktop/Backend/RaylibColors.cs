/*
 * Copies engine colours and rectangles field by field into raylib's types, with no scaling or
 * clamping, for the renderer's draw calls.
 */
using EngineColor = KickDuel.Engine.Graphics.Color;
using EngineRect = KickDuel.Engine.Graphics.Rect;

namespace KickDuel.Desktop.Backend;

/// <summary>Conversions between the engine's value types and raylib's.</summary>
internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this EngineColor c) => new(c.R, c.G, c.B, c.A);

    public static Raylib_cs.Rectangle ToRaylib(this EngineRect r) => new(r.X, r.Y, r.Width, r.Height);
}
