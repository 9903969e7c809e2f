using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Ui;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies the drawing of every widget under it.
/// Not interactable: its widgets still catch the pointer (they block what lies below) but get no events.
/// Not blocking: its widgets are invisible to the pointer, which falls through to whatever lies below.
/// </summary>
public sealed class AlphaGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;
}
