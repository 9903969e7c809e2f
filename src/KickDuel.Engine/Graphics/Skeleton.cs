/*
 * Holds one figure's live pose and paints it through a world draw context. The constructor builds
 * the bones, binds each part to its bone and fixes the paint order. After that, callers change the
 * bones' local values, call UpdateWorldTransform and then Draw, which only reads the transforms
 * computed earlier. Geometry and outline come from PartData, while colour, text and visibility are
 * read from the Part at each draw.
 */
using System.Numerics;

namespace KickDuel.Engine.Graphics;

/// <summary>A posable instance of a <see cref="FigureData"/>: its bones, its parts and their draw order.</summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Part[] _parts;
    private readonly Part[] _drawOrder;

    public Skeleton(FigureData data)
    {
        Data = data;
        _bones = new Bone[data.Bones.Count];
        for (var i = 0; i < _bones.Length; i++)
        {
            var b = data.Bones[i];
            // The parent is looked up in the array being filled, so it must have a smaller index
            // than its child; a later one would still be null here and the child would be built as
            // a root.
            _bones[i] = new Bone(b, b.ParentIndex < 0 ? null : _bones[b.ParentIndex]);
        }

        _parts = new Part[data.Parts.Count];
        for (var i = 0; i < _parts.Length; i++)
        {
            _parts[i] = new Part(data.Parts[i], _bones[data.Parts[i].BoneIndex]);
        }

        // Equal Order values fall back to Index, which makes the sequence well defined; it is
        // sorted once here and not revisited.
        _drawOrder = [.. _parts.OrderBy(p => p.Data.Order).ThenBy(p => p.Data.Index)];
        UpdateWorldTransform();
    }

    public FigureData Data { get; }

    /// <summary>The pose under a mixing track, and the pose it mixes toward.</summary>
    internal SkeletonPose MixBase => field ??= new SkeletonPose(_bones.Length, _parts.Length);

    /// <summary>
    /// Created on first use and then kept; its arrays fit this skeleton's bone and part counts.
    /// </summary>
    internal SkeletonPose MixTarget => field ??= new SkeletonPose(_bones.Length, _parts.Length);

    public IReadOnlyList<Bone> Bones => _bones;

    public IReadOnlyList<Part> Parts => _parts;

    /// <summary>Parts from the back to the front.</summary>
    public IReadOnlyList<Part> DrawOrder => _drawOrder;

    public Bone? FindBone(string name) => Array.Find(_bones, b => b.Name == name);

    public Part? FindPart(string name) => Array.Find(_parts, p => p.Name == name);

    /// <summary>Every bone back to rest and every animated colour or visibility dropped.</summary>
    public void SetToSetupPose()
    {
        foreach (var bone in _bones)
        {
            bone.SetToSetupPose();
        }

        foreach (var part in _parts)
        {
            part.ClearAnimated();
        }
    }

    /// <summary>Recomputes every bone's figure-space transform from its local values (parents first).</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in _bones)
        {
            bone.UpdateTransform();
        }
    }

    /// <summary>Draws the parts, back to front, in the context's current space.</summary>
    public void Draw(WorldDrawContext ctx)
    {
        var space = ctx.Local;
        foreach (var part in _drawOrder)
        {
            if (!part.IsShown)
            {
                continue;
            }

            // Part coordinates go through the bone's transform first, then the caller's space,
            // which is why that space is saved before the loop and restored after it.
            ctx.Local = part.Bone.FigureTransform * space;
            DrawPart(ctx, part);
        }

        ctx.Local = space;
    }

    private static void DrawPart(WorldDrawContext ctx, Part part)
    {
        var d = part.Data;
        var color = part.DrawColor;
        var rim = d.OutlineWidth > 0 && d.Outline.A > 0;
        var w = d.OutlineWidth;
        switch (d.Shape)
        {
            case PartShape.Circle:
                if (rim)
                {
                    // The rim is a larger shape painted first: radius 5 with width 1 gives a disc
                    // of 6 under one of 5, leaving a ring 1 wide.
                    ctx.FillCircle(d.Center, d.Radius + w, d.Outline);
                }

                ctx.FillCircle(d.Center, d.Radius, color);
                break;
            case PartShape.Ellipse:
                if (rim)
                {
                    ctx.FillEllipse(d.Center, d.Size.X + w, d.Size.Y + w, d.Outline);
                }

                ctx.FillEllipse(d.Center, d.Size.X, d.Size.Y, color);
                break;
            case PartShape.Capsule:
                if (rim)
                {
                    ctx.Capsule(d.Center, d.End, d.Radius + w, d.Outline);
                }

                ctx.Capsule(d.Center, d.End, d.Radius, color);
                break;
            case PartShape.RoundedRect:
                if (rim)
                {
                    // Size is the full extent here, so it grows by the width on both sides; the
                    // ellipse case treats Size as radii and adds the width once.
                    ctx.FillRoundedRect(d.Center, d.Size + new Vector2(2 * w), d.Radius + w, d.Outline);
                }

                ctx.FillRoundedRect(d.Center, d.Size, d.Radius, color);
                break;
            case PartShape.Polygon:
                DrawPolygon(ctx, d, color);
                break;
            case PartShape.Text:
                ctx.DrawText(part.Text, d.Center, d.Radius, color, d.Bold);
                break;
        }
    }

    private static void DrawPolygon(WorldDrawContext ctx, PartData d, Color color)
    {
        // Up to 32 points stay on the stack; larger polygons use a heap array so the stack use
        // stays bounded.
        Span<Vector2> pts = d.Points.Count <= 32 ? stackalloc Vector2[d.Points.Count] : new Vector2[d.Points.Count];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = d.Points[i];
        }

        ctx.FillPolygon(pts, color);
    }
}
