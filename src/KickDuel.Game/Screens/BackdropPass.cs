using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Screens;

/// <summary>Draws the first active <see cref="StadiumBackdrop"/> of the device over the whole window.</summary>
public sealed class BackdropPass : IDrawPass
{
    /// <summary>The device's painted stadium, shared by its screens.</summary>
    public StadiumPictures Pictures { get; } = new();

    public void Draw(DeviceContext device, IRenderer renderer)
    {
        var ordered = device.World.Ordered;
        for (var i = 0; i < ordered.Count; i++)
        {
            if (ordered[i] is StadiumBackdrop { IsActiveAndEnabled: true } backdrop)
            {
                Pictures.Draw(renderer, device.Time.Time, backdrop.Dim);
                return;
            }
        }
    }
}
