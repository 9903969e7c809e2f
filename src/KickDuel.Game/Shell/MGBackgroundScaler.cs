using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Shell;

/// <summary>
/// Scales a 2D background picture so that it covers the whole view and keeps its proportions: the
/// larger of the factors that make it as wide and as tall as the view. Recomputed when the window's
/// size or the main view's half-height changes.
/// </summary>
public sealed class MGBackgroundScaler : MGOnScreenResize
{
    /// <summary>The background picture scaled to cover the view; taken from the object when it is created.</summary>
    public Sprite? m_sprite;
    /// <summary>The main view's half-height at the last resize; -1 before the first.</summary>
    public float m_fCameraOrthographicSize = -1;

    public override void OnCreated()
    {
        m_sprite = Object.GetBehaviour<Sprite>();
        Reset();
    }

    public override void OnScreenDraw()
    {
        base.OnScreenDraw();
        if (Camera2D.Main is { } camera && camera.HalfHeight != m_fCameraOrthographicSize)
        {
            OnResize();
        }
    }

    public override void OnResize()
    {
        base.OnResize();
        if (Camera2D.Main is not { } camera)
        {
            return;
        }

        var o = camera.HalfHeight;
        m_fCameraOrthographicSize = o;
        float screenW = m_nLastScreenWith, screenH = m_nLastScreenHeight;
        var w = m_sprite?.Size.X ?? 0;
        var h = m_sprite?.Size.Y ?? 0;
        // A zero-sized window or picture has no cover scale; keep the last one.
        if (screenW <= 0 || screenH <= 0 || w <= 0 || h <= 0)
        {
            return;
        }

        var s = MathF.Max(screenW * (2 * o / screenH) / w, 2 * o / h);
        Object.LocalScale = new System.Numerics.Vector3(s, s, s);
    }
}
