using System.Runtime.InteropServices;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// Draws the world through the main camera: every active, enabled <see cref="WorldDrawable"/>, sorted
/// by layer, then order, then tree order. Nothing is drawn while the world has no active camera.
/// The lists are kept between frames, so a steady frame allocates nothing.
/// </summary>
public sealed class WorldDrawPass : IDrawPass
{
    private readonly List<Entry> _entries = [];
    private readonly WorldDrawContext _context = new();
    private readonly Comparison<Entry> _order = Compare;

    /// <summary>The lowest sorting layer this pass draws.</summary>
    public int MinLayer { get; set; } = int.MinValue;

    /// <summary>The highest sorting layer this pass draws.</summary>
    public int MaxLayer { get; set; } = int.MaxValue;

    /// <summary>How many drawables the last frame drew.</summary>
    public int LastDrawn { get; private set; }

    public void Draw(DeviceContext device, IRenderer renderer)
    {
        LastDrawn = 0;
        _entries.Clear();
        var camera = Camera2D.Main;
        if (camera is null || renderer.Width <= 0 || renderer.Height <= 0)
        {
            return;
        }

        var ordered = device.World.Ordered;
        for (var i = 0; i < ordered.Count; i++)
        {
            if (ordered[i] is WorldDrawable { IsActiveAndEnabled: true } d && d.SortingLayer >= MinLayer && d.SortingLayer <= MaxLayer)
            {
                _entries.Add(new Entry(d, d.SortingLayer, d.SortingOrder, i));
            }
        }

        // The list sort with a kept delegate allocates nothing (a struct comparer through the span sort would box).
        _entries.Sort(_order);
        var span = CollectionsMarshal.AsSpan(_entries);
        _context.BeginPass(renderer, camera);
        foreach (ref readonly var entry in span)
        {
            _context.BeginDrawable(entry.Drawable);
            try
            {
                entry.Drawable.Draw(_context);
            }
            catch (Exception e)
            {
                Log.Error(entry.Drawable.GetType().Name, $"Draw failed on '{entry.Drawable.Name}': {e}");
            }

            LastDrawn++;
        }

        _entries.Clear();
    }

    private readonly record struct Entry(WorldDrawable Drawable, int Layer, int Order, int TreeIndex);

    private static int Compare(Entry x, Entry y)
    {
        var c = x.Layer.CompareTo(y.Layer);
        if (c != 0)
        {
            return c;
        }

        c = x.Order.CompareTo(y.Order);
        return c != 0 ? c : x.TreeIndex.CompareTo(y.TreeIndex);
    }
}
