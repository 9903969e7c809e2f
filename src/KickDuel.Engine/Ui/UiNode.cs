using System.Numerics;

namespace KickDuel.Engine.Ui;

/// <summary>A widget as laid out this frame: its local (y up) to window-pixel transform and inherited group state.</summary>
internal readonly record struct UiNode(Widget Widget, Matrix3x2 ToScreen, Vector2 Size, float Alpha, bool Interactable, bool BlocksPointer);
