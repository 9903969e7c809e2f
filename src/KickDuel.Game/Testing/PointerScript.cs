using System.Numerics;
using KickDuel.Engine.Input;

namespace KickDuel.Game.Testing;

/// <summary>Pointer states queued frame by frame: a press or a drag as a player's hand makes it.</summary>
public sealed class PointerScript
{
    private readonly Queue<(Vector2 At, bool Down)> _frames = new();

    public bool IsIdle => _frames.Count == 0;

    public void Press(Vector2 at)
    {
        _frames.Enqueue((at, false));
        _frames.Enqueue((at, true));
        _frames.Enqueue((at, false));
    }

    /// <summary>Down at <paramref name="from"/>, moved in <paramref name="steps"/> frames to <paramref name="to"/>, released there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        _frames.Enqueue((from, false));
        _frames.Enqueue((from, true));
        for (var i = 1; i <= steps; i++)
        {
            _frames.Enqueue((Vector2.Lerp(from, to, i / (float)steps), true));
        }

        _frames.Enqueue((to, true));
        _frames.Enqueue((to, false));
    }

    /// <summary>Sets the next queued state on the input before a frame.</summary>
    public void Apply(ScriptedInput input)
    {
        if (_frames.TryDequeue(out var frame))
        {
            input.PointerPosition = frame.At;
            input.PointerDown = frame.Down;
        }
    }
}
