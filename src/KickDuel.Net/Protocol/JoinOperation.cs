namespace KickDuel.Net.Protocol;

/// <summary>Which room request a failure answers.</summary>
public enum JoinOperation : byte
{
    JoinAny = 1,
    MakeRoom = 2,
    Rejoin = 3,

    /// <summary>A private room with a join code: making one, or joining one by its code.</summary>
    CodeRoom = 4,
}
