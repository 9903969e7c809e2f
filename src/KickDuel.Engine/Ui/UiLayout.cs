using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Ui;

/// <summary>
/// The layout law. A widget's pivot sits at its parent's anchor point plus its object's local (x, y);
/// scale and rotation turn about the pivot. An object without a widget is a transparent container that
/// fills its parent. Local coordinates have their origin at the rect's bottom-left, y up.
/// </summary>
internal static class UiLayout
{
    public static Matrix3x2 LocalMatrix(SceneObject obj, Widget? widget, Vector2 parentSize, out Vector2 size)
    {
        Vector2 pivotPoint;
        Vector2 anchorPoint;
        if (widget is null || widget.Stretch)
        {
            var margin = widget?.StretchMargin ?? 0;
            size = Vector2.Max(Vector2.Zero, parentSize - new Vector2(2 * margin));
            var pivot = widget?.Pivot ?? Anchors.Center;
            pivotPoint = pivot * size;
            anchorPoint = new Vector2(margin) + pivotPoint;
        }
        else
        {
            size = widget.Size;
            pivotPoint = widget.Pivot * size;
            anchorPoint = widget.Anchor * parentSize;
        }

        var p = obj.LocalPosition;
        var s = obj.LocalScale;
        return Matrix3x2.CreateTranslation(-pivotPoint)
            * Matrix3x2.CreateScale(s.X, s.Y)
            * Matrix3x2.CreateRotation(obj.LocalRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(anchorPoint + new Vector2(p.X, p.Y));
    }

    /// <summary>Walks up to the canvas: the object's local (y up) to window-pixel transform.</summary>
    public static Matrix3x2 ToScreen(SceneObject obj, Canvas canvas, out Vector2 size)
    {
        Matrix3x2 parentToScreen;
        Vector2 parentSize;
        if (obj.Parent is null)
        {
            parentToScreen = canvas.LayoutToScreenMatrix;
            parentSize = canvas.Size;
        }
        else
        {
            parentToScreen = ToScreen(obj.Parent, canvas, out parentSize);
        }

        return LocalMatrix(obj, obj.GetBehaviour<Widget>(), parentSize, out size) * parentToScreen;
    }
}
