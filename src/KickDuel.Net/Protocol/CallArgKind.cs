namespace KickDuel.Net.Protocol;

/// <summary>Wire tags of the value kinds a remote call or a state stream may carry.</summary>
public enum CallArgKind : byte
{
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
    Vector = 5,
}
