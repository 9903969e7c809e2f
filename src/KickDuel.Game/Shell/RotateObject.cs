using KickDuel.Engine.Scene;

namespace KickDuel.Game.Shell;

/// <summary>A spinner: turns its own object by a fixed angle every frame (degrees per frame, counter-clockwise).</summary>
public sealed class RotateObject : Behaviour
{
    /// <summary>Degrees the object turns each frame; negative turns it clockwise.</summary>
    public float m_Speed = 1.0f;
    /// <summary>The object it turns: its own, taken when it first runs.</summary>
    public SceneObject? m_MyTransf;

    public override void OnFirstRun() => m_MyTransf = Object;

    public override void OnFrame()
    {
        if (m_MyTransf is { IsAlive: true } t)
        {
            t.LocalRotation += m_Speed;
        }
    }
}
