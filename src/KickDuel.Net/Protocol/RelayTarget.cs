namespace KickDuel.Net.Protocol;

/// <summary>Who a remote call reaches. The buffered kinds stay with the room and are replayed to later arrivals.</summary>
public enum RelayTarget : byte
{
    All = 0,
    Others = 1,
    AllBuffered = 2,
    OthersBuffered = 3,
}
