namespace KickDuel.Net.Rooms;

/// <summary>What one account holds on the server: the rooms it made and the bytes its messages keep buffered.</summary>
internal sealed class AccountUsage(string key)
{
    private readonly Queue<double> _created = new();
    private readonly Queue<double> _wrongCodes = new();

    public string Key { get; } = key;

    public int RoomsHeld { get; set; }

    public long BufferedBytes { get; set; }

    /// <summary>Nothing held and nothing created within the last minute: the record may go.</summary>
    public bool IsIdle(double now) => RoomsHeld == 0 && BufferedBytes == 0 && !CreatedWithin(now) && WrongCodesInLastMinute(now) == 0;

    public int WrongCodesInLastMinute(double now)
    {
        while (_wrongCodes.Count > 0 && now - _wrongCodes.Peek() >= 60_000)
        {
            _wrongCodes.Dequeue();
        }

        return _wrongCodes.Count;
    }

    public void NoteWrongCode(double now) => _wrongCodes.Enqueue(now);

    public int CreatedInLastMinute(double now)
    {
        while (_created.Count > 0 && now - _created.Peek() >= 60_000)
        {
            _created.Dequeue();
        }

        return _created.Count;
    }

    public void NoteCreated(double now) => _created.Enqueue(now);

    private bool CreatedWithin(double now) => CreatedInLastMinute(now) > 0;
}
