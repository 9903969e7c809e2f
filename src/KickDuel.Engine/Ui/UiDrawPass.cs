/*
 * Rebuilds the canvas tree, then paints its nodes in list order, so later ones cover earlier ones.
 * One painter serves all nodes, which is why each Begin needs its End.
 */
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Ui;

/// <summary>Draws every shown widget in tree order, each with its group alpha.</summary>
public sealed class UiDrawPass : IDrawPass
{
    private readonly WidgetPainter _painter = new();

    public void Draw(DeviceContext device, IRenderer renderer)
    {
        var canvas = Canvas.Of(device);
        canvas.RebuildTree();
        var nodes = canvas.Tree.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Alpha <= 0 || !node.Widget.IsActiveAndEnabled)
            {
                continue;
            }

            _painter.Begin(renderer, node.ToScreen, node.Size, node.Alpha);
            try
            {
                node.Widget.DrawWidget(_painter);
            }
            catch (Exception e)
            {
                // A widget that throws is logged and skipped, so the rest of the UI still draws.
                Log.Error(node.Widget.GetType().Name, $"draw failed on '{node.Widget.Name}': {e.Message}");
            }
            finally
            {
                _painter.End();
            }
        }
    }
}
