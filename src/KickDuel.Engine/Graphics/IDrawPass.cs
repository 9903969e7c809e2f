using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Graphics;

/// <summary>One layer of a frame's drawing (the world through the camera, then the UI canvas).</summary>
public interface IDrawPass
{
    void Draw(DeviceContext device, IRenderer renderer);
}
