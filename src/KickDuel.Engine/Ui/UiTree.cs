using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Ui;

/// <summary>Collects the shown widgets of a device in draw order (tree order), reusing one list.</summary>
internal sealed class UiTree
{
    private readonly List<UiNode> _nodes = [];

    public IReadOnlyList<UiNode> Nodes => _nodes;

    public void Rebuild(World world, Canvas canvas)
    {
        _nodes.Clear();
        var roots = world.Roots;
        var toScreen = canvas.LayoutToScreenMatrix;
        var size = canvas.Size;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], toScreen, size, 1f, true, true);
        }
    }

    /// <summary>Whether pointer events may reach the object: no non-interactable group above it.</summary>
    public static bool AllowsEvents(SceneObject obj)
    {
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
        if (!obj.ActiveSelf || !obj.IsAlive)
        {
            return;
        }

        var widget = obj.GetBehaviour<Widget>();
        var toScreen = UiLayout.LocalMatrix(obj, widget, parentSize, out var size) * parentToScreen;
        var group = obj.GetBehaviour<AlphaGroup>();
        if (group is { Enabled: true })
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksPointer;
        }

        if (widget is { Enabled: true })
        {
            _nodes.Add(new UiNode(widget, toScreen, size, alpha, interactable, blocks));
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], toScreen, size, alpha, interactable, blocks);
        }
    }
}
