using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Testing;

/// <summary>
/// Watches one device's match after every step and writes down each finished round: when the round
/// counter moves on, or when the match finishes, the round that just ended is complete. A round that
/// never started (the match ended by a leave before it ran) is not written.
/// </summary>
public sealed class MatchRecorder(DeviceContext device)
{
    private readonly List<RoundRecord> _rounds = [];
    private readonly RoomMaster _master = new();
    private readonly List<int> _startServerTimes = [];
    private int _lastCounter;
    private bool _finished;
    private bool _kickerIsMaster;
    private bool _started;
    private bool _ran;

    public IReadOnlyList<RoundRecord> Rounds => _rounds;

    /// <summary>The server time (ms) at which each round was first seen started on this device.</summary>
    public IReadOnlyList<int> StartServerTimes => _startServerTimes;

    /// <summary>The result the result popup shows, once it shows.</summary>
    public MatchResult? Result { get; private set; }

    /// <summary>A rematch begins in the same room: what follows is the next match's (the caller keeps this one's outcome).</summary>
    public void NextMatch()
    {
        _rounds.Clear();
        _lastCounter = 0;
        _finished = false;
        _ran = false;
        _started = false;
        _kickerIsMaster = false;
        _startServerTimes.Clear();
        Result = null;
    }

    public void Observe() => device.Run(() =>
    {
        var match = PenaltyGameSyncManager.Current;
        if (match is null || _finished)
        {
            return;
        }

        var master = _master.Read();
        if (match.IsGameStarted && !_started)
        {
            _startServerTimes.Add(MultiplayerService.GetServerTime());
        }

        _started = match.IsGameStarted;
        _ran |= _started;
        if (match.m_switchState is { } switcher && match.IsGameStarted)
        {
            _kickerIsMaster = switcher.IsKickerTurn() == master;
        }

        if (match.m_roundCounter != _lastCounter)
        {
            Write(_lastCounter, master);
            _lastCounter = match.m_roundCounter;
            _ran = _started;
        }

        if (match.IsGameFinished && MGUIHandler.Current?.popupResult is { IsShowing: true } result)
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
        _rounds.Add(new RoundRecord(round, _kickerIsMaster, master ? local : opp, master ? opp : local));
    }
}
