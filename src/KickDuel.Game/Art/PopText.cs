using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// A word that pops in over the goal ("GOAL!", "SAVED!"): it grows past its size and settles in
/// <see cref="POP_SECONDS"/>, holds, then rises a little and fades out.
/// </summary>
public sealed class PopText : WorldDrawable
{
    public const float POP_SECONDS = 0.28f;
    public const float HOLD_SECONDS = 1.3f;
    public const float FADE_SECONDS = 0.4f;

    private float m_age = float.MaxValue;

    public string Text { get; private set; } = "";

    public Color Color { get; private set; } = Color.White;

    /// <summary>Line height in world units at rest.</summary>
    public float Size { get; set; } = 1.3f;

    public bool IsShowing => m_age < POP_SECONDS + HOLD_SECONDS + FADE_SECONDS;

    public void Show(string text, Color color)
    {
        Text = text;
        Color = color;
        m_age = 0;
    }

    public void Hide() => m_age = float.MaxValue;

    public override void OnFrame()
    {
        if (IsShowing)
        {
            m_age += Time.DeltaTime;
        }
    }

    public override void Draw(WorldDrawContext ctx)
    {
        if (!IsShowing || Text.Length == 0)
        {
            return;
        }

        // Overshoot to 1.25 and back to 1 while popping.
        var t = Math.Clamp(m_age / POP_SECONDS, 0f, 1f);
        var scale = t < 0.6f ? 1.25f * Easing.Apply(Ease.Out, t / 0.6f) : 1.25f - (0.25f * ((t - 0.6f) / 0.4f));
        var fade = Math.Clamp((m_age - POP_SECONDS - HOLD_SECONDS) / FADE_SECONDS, 0f, 1f);
        var alpha = 1f - fade;
        var size = Size * MathF.Max(scale, 0.05f);
        var at = new Vector2(0, fade * 0.4f);
        // One drop shadow: big text is costly to fill, a ring of outline copies would multiply that.
        ctx.DrawText(Text, at + new Vector2(size * 0.04f, -size * 0.06f), size, PenaltyPalette.OUTLINE.WithAlpha(0.9f * alpha), bold: true);

        ctx.DrawText(Text, at, size, Color.Faded(alpha), bold: true);
    }
}
