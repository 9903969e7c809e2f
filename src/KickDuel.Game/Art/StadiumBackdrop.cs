using KickDuel.Engine.Scene;

namespace KickDuel.Game.Art;

/// <summary>Puts the night stadium behind a screen; the backdrop pass draws it under the world and the UI.</summary>
public sealed class StadiumBackdrop : Behaviour
{
    /// <summary>Black over the picture, 0 … 1 (the login screen darkens it slightly).</summary>
    public float Dim { get; set; }
}
