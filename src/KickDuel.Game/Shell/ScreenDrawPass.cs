/*
 * Walks the device world's ordered list on each draw, picks out the enabled watchers by type and
 * calls them in list order.
 */
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Shell;

/// <summary>Gives every active screen-size watcher its <see cref="MGOnScreenResize.OnScreenDraw"/> before the world is drawn.</summary>
public sealed class ScreenDrawPass : IDrawPass
{
    public void Draw(DeviceContext device, IRenderer renderer)
    {
        var ordered = device.World.Ordered;
        for (var i = 0; i < ordered.Count; i++)
        {
            if (ordered[i] is MGOnScreenResize watcher && watcher.IsActiveAndEnabled)
            {
                // The catch sits inside the loop, so a watcher that throws is logged under its own
                // type name and the later ones still get their call.
                try
                {
                    watcher.OnScreenDraw();
                }
                catch (Exception e)
                {
                    Log.Error(watcher.GetType().Name, $"OnScreenDraw failed: {e.Message}");
                }
            }
        }
    }
}
