using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;

namespace KickDuel.Game.Tests.Match;

/// <summary>
/// Plays a whole match from its first round to the result on both devices, both players aiming and
/// pressing the action button, and hits one device once, at one moment of one round: its link is cut
/// (through <c>cut</c>, which may keep the network away until <c>restore</c>), or its window stalls (the
/// device is not stepped at all while the other plays on).
/// </summary>
internal sealed class DropRun
{
    /// <summary>Seconds after a device's action button goes live at which it aims and presses.</summary>
    public const double AIM_A = 0.6;
    public const double PRESS_A = 1.0;
    public const double AIM_B = 2.4;
    public const double PRESS_B = 3.0;

    /// <summary>How far ahead of a pick "before" hits: a cut link then takes the pick while the session does not know yet.</summary>
    public const double BEFORE = 1.0;

    /// <summary>B's live time at which "between the picks" hits: A's pick is in, B's not sent yet.</summary>
    public const double BETWEEN = 1.6;

    /// <summary>Game seconds the whole match may take: seven rounds and the fault.</summary>
    public const double BUDGET = 7 * MatchPair.ROUND_BUDGET;

    private readonly MatchPair _pair;
    private readonly DropMoment _moment;
    private readonly DropFault _fault;
    private readonly MatchDevice _hit;
    private readonly int _round;
    private readonly double _seconds;
    private readonly Action<MatchDevice> _cut;
    private readonly Action<MatchDevice>? _restore;
    private readonly Dictionary<MatchDevice, Track> _tracks = [];

    public DropRun(MatchPair pair, DropMoment moment, DropFault fault, string device, int round, double seconds, Action<MatchDevice> cut, Action<MatchDevice>? restore = null)
    {
        _pair = pair;
        _moment = moment;
        _fault = fault;
        _hit = device == "A" ? pair.A : pair.B;
        _round = round;
        _seconds = seconds;
        _cut = cut;
        _restore = restore;
        _tracks[pair.A] = new Track(AIM_A, PRESS_A);
        _tracks[pair.B] = new Track(AIM_B, PRESS_B);
    }

    /// <summary>The pair's game time at which the fault hit; NaN while it has not.</summary>
    public double HitAt { get; private set; } = double.NaN;

    public bool Hit => !double.IsNaN(HitAt);

    public MatchDevice Other => _hit == _pair.A ? _pair.B : _pair.A;

    public override string ToString() => $"{_moment} {_fault} {_hit.Host.Device.Name} round {_round} {_seconds} s";

    /// <summary>Steps until both devices show the result or the budget is spent; true when both do.</summary>
    public bool PlayToResult()
    {
        var frame = _pair.FrameSeconds;
        var stallLeft = 0.0;
        var restoreAt = double.NaN;
        for (var t = 0.0; t < BUDGET; t += frame)
        {
            if (_pair.A.Recorder.Result.HasValue && _pair.B.Recorder.Result.HasValue)
            {
                return true;
            }

            MatchDevice[] running = stallLeft > 0 ? [Other] : [_pair.A, _pair.B];
            foreach (var device in running)
            {
                Drive(device);
            }

            _pair.StepOnly(1, running);
            stallLeft -= frame;
            foreach (var device in running)
            {
                Observe(device);
            }

            if (!double.IsNaN(restoreAt) && t >= restoreAt)
            {
                _restore?.Invoke(_hit);
                restoreAt = double.NaN;
            }

            if (!Hit && Reached())
            {
                HitAt = _pair.Clock.Now;
                if (_fault == DropFault.Stall)
                {
                    stallLeft = _seconds;
                }
                else
                {
                    _cut(_hit);
                    restoreAt = t + _seconds;
                }
            }
        }

        return _pair.A.Recorder.Result.HasValue && _pair.B.Recorder.Result.HasValue;
    }

    /// <summary>What one device saw of the match, for <see cref="MatchSimulation.Agree"/>.</summary>
    public static DeviceOutcome Outcome(MatchDevice device, MatchDevice other) => device.Run(() => new DeviceOutcome(
        device.Host.Device.Name,
        device.PlayerName,
        other.PlayerName,
        [.. device.Recorder.Rounds],
        MGNWGameManager.I.LocalPlayer?.m_roundWinCounter ?? -1,
        MGNWGameManager.I.OppPlayer?.m_roundWinCounter ?? -1,
        device.Recorder.Result));

    private bool Reached()
    {
        var a = _tracks[_pair.A];
        var b = _tracks[_pair.B];
        var hit = _tracks[_hit].Seen;
        return _moment switch
        {
            DropMoment.BeforePicks => hit.Round == _round && hit.Started && !hit.Live && !hit.Sent,
            DropMoment.BeforePickA => a.Seen.Round == _round && a.Seen.Live && a.LiveSeconds >= PRESS_A - BEFORE,
            DropMoment.AfterPickA => a.Seen.Round == _round && a.Seen.Sent,
            DropMoment.BetweenPicks => a.Seen.Round == _round && a.Seen.Sent && b.Seen.Round == _round && b.Seen.Live && !b.Seen.Sent && b.LiveSeconds >= BETWEEN,
            DropMoment.BeforePickB => b.Seen.Round == _round && b.Seen.Live && b.LiveSeconds >= PRESS_B - BEFORE,
            DropMoment.AfterPickB => b.Seen.Round == _round && b.Seen.Sent,
            DropMoment.AfterRelease => hit.Round == _round && hit.GotBoth,
            DropMoment.DuringShot => hit.Round == _round && hit.Shooting,
            DropMoment.BeforeReadyA => a.Seen.Round == _round && a.Seen.ReadyDue,
            DropMoment.BeforeReadyB => b.Seen.Round == _round && b.Seen.ReadyDue,
            DropMoment.ReadyA => a.Seen.Round == _round && a.Seen.ReadySent,
            DropMoment.ReadyB => b.Seen.Round == _round && b.Seen.ReadySent,
            DropMoment.ClientReport => b.Seen.Round == _round && !b.Seen.Started && b.Seen.Stamp != b.StampAtRoundEnd,
            DropMoment.MasterStamp => a.Seen.Round == _round && !a.Seen.Started && a.Seen.BothReady,
            _ => throw new ArgumentOutOfRangeException(nameof(_moment), _moment, null),
        };
    }

    /// <summary>The player's hand: aim once the action button is live, then press, at the device's own times.</summary>
    private void Drive(MatchDevice device)
    {
        var track = _tracks[device];
        if (!track.Seen.Live || track.Seen.Sent || track.Pressed)
        {
            return;
        }

        if (!track.Aimed && track.LiveSeconds >= track.AimAt)
        {
            track.Aimed = true;

            // The first kicker scores, the other's shots are saved: 2-0 after four rounds unless a fault says otherwise.
            device.AimAt(track.Seen.Kicking ? 2 : track.Seen.Round % 2 == 0 ? 0 : 2);
        }
        else if (track.Aimed && device.Pointer.IsIdle && track.LiveSeconds >= track.PressAt)
        {
            track.Pressed = device.Press(device.Run(() => MGUIHandler.Current?.popupHud?.m_actionButton));
        }
    }

    private void Observe(MatchDevice device)
    {
        var track = _tracks[device];
        var seen = Read(device);
        if (seen.Round != track.Seen.Round)
        {
            track.StampAtRoundEnd = seen.Stamp;
            track.LiveFrames = 0;
            track.Aimed = false;
            track.Pressed = false;
        }

        if (seen.Live && !seen.Sent)
        {
            track.LiveFrames++;
        }

        track.LiveSeconds = track.LiveFrames * _pair.FrameSeconds;
        track.Seen = seen;
    }

    private static Seen Read(MatchDevice device) => device.Run(() =>
    {
        var locator = MGNetWorkClassCaller.I;
        if (locator is null || PenaltyGameSyncManager.Current is not { } match)
        {
            return new Seen { Round = -1 };
        }

        var ui = locator.m_uiHandler as MGUIHandler;
        return new Seen
        {
            Round = match.m_roundCounter,
            Started = match.IsGameStarted,
            Live = ui?.popupHud?.m_actionButton is { Interactable: true } button && button.Object.ActiveInHierarchy,
            Sent = match.m_isSentKickPos || match.m_isSentGoalPos,
            GotBoth = match.m_isGotKickPos && match.m_isGotGoalPos,
            Shooting = match.m_switchState?.m_GO == true,
            ReadyDue = ui?.popupRoundEnd is { IsShowing: true, m_readyClicked: false, m_countDown.m_countDownTimer: <= 1 },
            ReadySent = ui?.popupRoundEnd is { IsShowing: true, m_readyClicked: true },
            BothReady = match.readyState.Ready,
            Stamp = locator.m_nwRoomTimer?.RoomStartTimestamp ?? 0,
            Kicking = match.m_switchState?.IsKickerTurn() == true,
        };
    });

    private readonly record struct Seen(int Round, bool Started, bool Live, bool Sent, bool GotBoth, bool Shooting, bool ReadyDue, bool ReadySent, bool BothReady, int Stamp, bool Kicking);

    private sealed class Track(double aimAt, double pressAt)
    {
        public double AimAt { get; } = aimAt;

        public double PressAt { get; } = pressAt;

        public Seen Seen { get; set; } = new() { Round = -1 };

        public int LiveFrames { get; set; }

        public double LiveSeconds { get; set; }

        public bool Aimed { get; set; }

        public bool Pressed { get; set; }

        /// <summary>The start stamp this device held when its round counter moved on: a new one is the next round's.</summary>
        public int StampAtRoundEnd { get; set; }
    }
}
