using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Art;

/// <summary>
/// Keeps the match world inside the window: the camera shows <see cref="PenaltyLayout.HALF_HEIGHT"/>
/// above the centre, or more on narrow windows so that <see cref="PenaltyLayout.MIN_HALF_WIDTH"/> fits.
/// </summary>
public sealed class PenaltyCamera : Behaviour
{
    public override void OnCreated() => Fit();

    public override void OnFrame() => Fit();

    public static float HalfHeightFor(float width, float height) =>
        width <= 0 || height <= 0
            ? PenaltyLayout.HALF_HEIGHT
            : MathF.Max(PenaltyLayout.HALF_HEIGHT, PenaltyLayout.MIN_HALF_WIDTH * height / width);

    private void Fit()
    {
        if (Object.GetBehaviour<Camera2D>() is { } camera)
        {
            var r = Device.Renderer;
            camera.HalfHeight = HalfHeightFor(r.Width, r.Height);
        }
    }
}
