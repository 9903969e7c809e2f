/*
 * Draws the gun's sight at the pointer, in world units, so its size follows the camera's zoom and
 * not the drawable's own transform. Each frame it converts the pointer's screen position, switches
 * the context to world space, draws, and puts the former space back.
 */
using System.Collections.Immutable;
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>The gun's sight: a ring with four ticks under the pointer, hidden over the HUD's widgets.</summary>
public sealed class ShootingCrosshair : WorldDrawable
{
    private static readonly ImmutableArray<Vector2> s_ticks = [Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY];

    public float Radius { get; set; } = 0.32f;

    public Color Color { get; set; } = Color.FromHex("#FF5A4E");

    public override void Draw(WorldDrawContext ctx)
    {
        var pointer = Device.Pointer;
        // Returns before the space is switched, so there is nothing to restore here.
        if (pointer.IsOverWidget)
        {
            return;
        }

        var world = ctx.Camera.ScreenToWorld(pointer.ScreenPosition, ctx.WindowWidth, ctx.WindowHeight);
        var at = new Vector2(world.X, world.Y);
        var space = ctx.ObjectToWorld;
        ctx.UseWorldSpace();
        var r = Radius;
        // Every stroke scales with Radius: at 0.32 the line is about 0.045 wide and the ticks run
        // from 0.176 to 0.464, across the ring.
        var w = r * 0.14f;
        ctx.StrokeCircle(at, r + (w * 0.6f), w * 2.2f, Color.Black.WithAlpha(0.35f));
        ctx.StrokeCircle(at, r, w, Color);
        foreach (var d in s_ticks)
        {
            ctx.Line(at + (d * r * 0.55f), at + (d * r * 1.45f), w, Color);
        }

        ctx.FillCircle(at, w * 0.8f, Color);
        ctx.UseSpace(space);
    }
}
