using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>
/// What a referee may do to its room. Only from inside its own callbacks, on the core's thread; once the
/// referee is switched off every call does nothing.
/// </summary>
public interface IRefereeContext
{
    string RoomName { get; }

    string GameVersion { get; }

    RoomRules Rules { get; }

    /// <summary>The server clock now, fractional ms.</summary>
    double ServerTime { get; }

    IReadOnlyDictionary<string, PropertyValue> Properties { get; }

    /// <summary>The player holds a seat and its link is up (false while away, and once it left).</summary>
    bool IsPresent(int playerId);

    /// <summary>
    /// Writes server-owned properties (every key begins with "!"); every member hears it with sender 0.
    /// False, nothing written: another key, an oversized key or value, or the room's property cap.
    /// </summary>
    bool SetProperties(IReadOnlyList<KeyValuePair<string, PropertyValue>> pairs);

    /// <summary>
    /// The seal window of <paramref name="key"/> opens at this server time: its deadline counts from no
    /// earlier. From the first window on, the referee names the keys: a sealed call opens only a key whose
    /// window the referee has opened (calls before the window's time are held as usual), so open the next
    /// key's window before the players can send for it, e.g. when the previous key is released.
    /// </summary>
    void OpenSealWindow(int key, double serverTime);

    /// <summary>
    /// The room's two players play again: one of them is drawn anew to go first ("!first", with the same
    /// coin as the first draw) and, in a paired room, a fresh pair ticket ("!pair") is issued, since a ticket
    /// stakes one match. Returns the drawn player's id (0 when the room has nobody to draw).
    /// </summary>
    int NewMatch();

    void Claim(RefereeClaim claim);

    void Report(RefereeResult result);
}
