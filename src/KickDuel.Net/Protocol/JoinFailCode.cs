namespace KickDuel.Net.Protocol;

/// <summary>Codes of a refused room request, as carried by the failure events.</summary>
public static class JoinFailCode
{
    public const int NoMatchFound = 32760;
    public const int NameTaken = 32766;
    public const int InvalidRequest = 32765;
    public const int AlreadyInRoom = 32764;
    public const int RoomGone = 32758;
    public const int SeatGone = 32757;

    /// <summary>The account holds or made as many rooms as the server allows one account; the text says which and when to retry.</summary>
    public const int RoomLimit = 32756;

    /// <summary>No live private room holds the code given.</summary>
    public const int NoRoomWithCode = 32755;

    /// <summary>The private room of the code has its players (or its match has begun).</summary>
    public const int RoomFull = 32754;

    /// <summary>The account gave too many wrong codes of late; the text says when to try again.</summary>
    public const int TooManyCodes = 32753;
}
