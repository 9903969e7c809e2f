namespace KickDuel.Net.Messages;

/// <summary>The room's two switches.</summary>
public enum RoomFlag : byte
{
    Open = 0,
    Visible = 1,
}
