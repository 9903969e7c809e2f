/*
 * Flattens the scene's object tree into a list of laid-out widgets. Rebuild starts at the world's
 * roots with the canvas transform; VisitAll orders each set of siblings and Visit adds a widget
 * before its children, so parents lie beneath them. Transform, size and group state go down as
 * parameters, so a group affects its own subtree and not its siblings.
 */
using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Ui;

/// <summary>Collects the shown widgets of a device in draw order (tree order), reusing one list.</summary>
internal sealed class UiTree
{
    private readonly List<UiNode> _nodes = [];

    /// <summary>
    /// The live list, not a copy: the next Rebuild clears and refills it.
    /// </summary>
    public IReadOnlyList<UiNode> Nodes => _nodes;

    public void Rebuild(World world, Canvas canvas)
    {
        _nodes.Clear();
        var roots = world.Roots;
        var toScreen = canvas.LayoutToScreenMatrix;
        var size = canvas.Size;
        VisitAll(roots, toScreen, size, 1f, true, true);
    }

    /// <summary>Whether pointer events may reach the object: no non-interactable group above it.</summary>
    public static bool AllowsEvents(SceneObject obj)
    {
        // Starts at the object itself and reads the groups as they are now, not as they were at
        // the last Rebuild.
        for (var o = obj; o is not null; o = o.Parent)
        {
            var g = o.GetBehaviour<AlphaGroup>();
            if (g is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    private void Visit(SceneObject obj, Matrix3x2 parentToScreen, Vector2 parentSize, float alpha, bool interactable, bool blocks)
    {
        // Returning here leaves out the whole subtree.
        if (!obj.ActiveSelf || !obj.IsAlive)
        {
            return;
        }

        var widget = obj.GetBehaviour<Widget>();
        var toScreen = UiLayout.LocalMatrix(obj, widget, parentSize, out var size) * parentToScreen;
        var group = obj.GetBehaviour<AlphaGroup>();
        if (group is { Enabled: true })
        {
            // Nested groups multiply: 0.5 inside 0.5 gives 0.25.
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksPointer;
        }

        // A disabled widget is not listed, yet its rect still places its children, which are
        // visited below.
        if (widget is { Enabled: true })
        {
            _nodes.Add(new UiNode(widget, toScreen, size, alpha, interactable, blocks));
        }

        VisitAll(obj.Children, toScreen, size, alpha, interactable, blocks);
    }

    /// <summary>
    /// An object without a widget sorts as 0, level with widgets of the default order.
    /// </summary>
    private static int OrderOf(SceneObject obj) => obj.GetBehaviour<Widget>()?.SortOrder ?? 0;

    /// <summary>Siblings by sort order, stable; one pass per distinct order, so nothing is allocated.</summary>
    private void VisitAll(IReadOnlyList<SceneObject> objects, Matrix3x2 toScreen, Vector2 size, float alpha, bool interactable, bool blocks)
    {
        int min = int.MaxValue, max = int.MinValue;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = OrderOf(objects[i]);
            min = Math.Min(min, o);
            max = Math.Max(max, o);
        }

        // Each pass visits the siblings of one order and finds the next higher one. Orders 2, 0,
        // 2, 5 take three passes, for 0, 2 and 5, and the two 2s keep their sequence.
        var order = min;
        while (objects.Count > 0)
        {
            var next = int.MaxValue;
            for (var i = 0; i < objects.Count; i++)
            {
                var o = OrderOf(objects[i]);
                if (o == order)
                {
                    Visit(objects[i], toScreen, size, alpha, interactable, blocks);
                }
                else if (o > order && o < next)
                {
                    next = o;
                }
            }

            if (order == max || next == int.MaxValue)
            {
                return;
            }

            order = next;
        }
    }
}
