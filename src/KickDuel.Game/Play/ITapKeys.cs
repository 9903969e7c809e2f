namespace KickDuel.Game.Play;

/// <summary>A screen part that takes taps by key (the sumo duel): Space, Enter or the gamepad's A tap there instead of pressing a button.</summary>
public interface ITapKeys
{
    /// <summary>Taps once; false when no tap would count now, and then the key presses a button as elsewhere.</summary>
    bool TapByKey();
}
