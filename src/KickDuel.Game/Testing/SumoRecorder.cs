using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Testing;

/// <summary>
/// Watches one device's sumo duel and writes down each finished round (the round wins of the
/// master's and the other player after it) and the result, once the result popup shows. As with
/// <see cref="MatchRecorder"/>, a round that never started is not written.
/// </summary>
public sealed class SumoRecorder(DeviceContext device)
{
    private readonly List<RoundRecord> _rounds = [];
    private readonly RoomMaster _master = new();
    private int _lastCounter;
    private bool _finished;
    private bool _ran;

    public IReadOnlyList<RoundRecord> Rounds => _rounds;

    public MatchResult? Result { get; private set; }

    /// <summary>A rematch begins in the same room: what follows is the next match's (the caller keeps this one's outcome).</summary>
    public void NextMatch()
    {
        _rounds.Clear();
        _lastCounter = 0;
        _finished = false;
        _ran = false;
        Result = null;
    }

    public void Observe() => device.Run(() =>
    {
        if (_finished || SumoGameSyncManager.Current is not { } duel)
        {
            return;
        }

        var master = _master.Read();
        _ran |= duel.IsGameStarted;
        if (duel.m_roundCounter != _lastCounter)
        {
            Write(_lastCounter, master);
            _lastCounter = duel.m_roundCounter;
            _ran = duel.IsGameStarted;
        }

        if (duel.IsGameFinished && MGUIHandler.Current?.popupResult is { IsShowing: true } result)
        {
            Write(_lastCounter, master);
            Result = result.m_result;
            _finished = true;
        }
    });

    private void Write(int round, bool master)
    {
        if (!_ran || (_rounds.Count > 0 && _rounds[^1].Round == round))
        {
            return;
        }

        var registry = MGNWGameManager.I;
        var local = registry.LocalPlayer?.m_roundWinCounter ?? 0;
        var opp = registry.OppPlayer?.m_roundWinCounter ?? 0;
        _rounds.Add(new RoundRecord(round, false, master ? local : opp, master ? opp : local));
    }
}
