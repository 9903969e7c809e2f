namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>Who a remote call reaches. The buffered kinds stay with the room and reach later arrivals too.</summary>
public enum CallTarget
{
    /// <summary>Every device; the caller's own copy runs at once.</summary>
    All,
    Others,
    AllBuffered,
    OthersBuffered,
}
