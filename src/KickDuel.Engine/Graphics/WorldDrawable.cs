using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// A behaviour that draws in the world through the main camera. The world pass draws every active,
/// enabled drawable once a frame, by <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>, then
/// tree order (lowest first, so later ones cover earlier ones). In <see cref="Draw"/> the context's
/// space is the object's own (its world position, rotation and scale).
/// </summary>
public abstract class WorldDrawable : Behaviour
{
    public int SortingLayer { get; set; } = SortingLayers.Default;

    /// <summary>The layer by name ("Background", "Default", "Foreground", "Effects", "Overlay").</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.Resolve(value);
    }

    public int SortingOrder { get; set; }

    /// <summary>Multiplied into every colour this drawable draws (alpha fades it).</summary>
    public Color Tint { get; set; } = Color.White;

    public abstract void Draw(WorldDrawContext ctx);
}
