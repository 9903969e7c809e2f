using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Art;

namespace KickDuel.Game.Screens;

/// <summary>
/// Draws the first active <see cref="StadiumBackdrop"/> of the device over the whole window, unless the
/// world shows a painted view that covers the window (the match world), which would hide it anyway.
/// </summary>
public sealed class BackdropPass : IDrawPass
{
    /// <summary>The device's painted stadium, shared by its screens.</summary>
    public StadiumPictures Pictures { get; } = new();

    public void Draw(DeviceContext device, IRenderer renderer)
    {
        StadiumBackdrop? shown = null;
        var ordered = device.World.Ordered;
        for (var i = 0; i < ordered.Count; i++)
        {
            switch (ordered[i])
            {
                case PaintedView { IsActiveAndEnabled: true, CoversWindow: true }:
                    return;
                case StadiumBackdrop { IsActiveAndEnabled: true } backdrop:
                    shown ??= backdrop;
                    break;
            }
        }

        if (shown is not null)
        {
            Pictures.Draw(renderer, device.Time.Time, shown.Dim);
        }
    }
}
