using KickDuel.Engine.Scene;

namespace KickDuel.Game.Shell;

/// <summary>A spinner: turns its own object by a fixed angle every frame (degrees per frame, counter-clockwise).</summary>
public sealed class RotateObject : Behaviour
{
    public float m_Speed = 1.0f;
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
