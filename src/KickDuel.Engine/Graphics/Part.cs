namespace KickDuel.Engine.Graphics;

/// <summary>
/// A drawn part of a posed skeleton. <see cref="Color"/>, <see cref="Visible"/> and <see cref="Text"/>
/// are the game's to change and persist; an animation that keys the colour or visibility overrides
/// them only while it is applied.
/// </summary>
public sealed class Part
{
    internal Part(PartData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
        Visible = data.Visible;
        Text = data.Text;
    }

    public PartData Data { get; }

    public string Name => Data.Name;

    public Bone Bone { get; }

    public Color Color { get; set; }

    public bool Visible { get; set; }

    public string Text { get; set; }

    /// <summary>The colour drawn this frame.</summary>
    public Color DrawColor => AnimatedColor ?? Color;

    public bool IsShown => AnimatedVisible ?? Visible;

    internal Color? AnimatedColor { get; set; }

    internal bool? AnimatedVisible { get; set; }

    internal void ClearAnimated()
    {
        AnimatedColor = null;
        AnimatedVisible = null;
    }
}
