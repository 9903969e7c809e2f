using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Testing;

/// <summary>
/// A player's hand for a real window: each frame it looks at the screen and, like the two-device
/// harness, presses Play, Retry on the not-found popup, Ready, and in every round drags the aiming
/// control onto a seeded spot and presses the action button; the round-end popup readies by itself.
/// Its pointer stands in for the mouse (<see cref="MatchBotInput"/>), so every press goes through the
/// pointer routing and the widgets' own click rules. At the result it logs one JSON line.
/// </summary>
public sealed partial class MatchBot
{
    public const string LOG_SOURCE = nameof(MatchBot);

    /// <summary>A press whose effect has not shown after this many seconds was lost in a long frame: press again.</summary>
    public const double RETRY_AFTER = 1.5;

    /// <summary>Shortest first wait alone in a room before searching again; the longest is twice as long, and each later search doubles both (up to 8 times).</summary>
    public const float MIN_PATIENCE = 10f;

    private readonly Random _picks;
    private readonly List<(int Round, int Spot)> _aims = [];
    private readonly List<(int Round, int Spot)> _presses = [];
    private readonly PointerScript _script = new();
    private readonly ScriptedInput _hand = new() { PointerPosition = new Vector2(-10_000, -10_000) };
    private MatchRecorder? _recorder;
    private Widget? _seen;
    private double _seenAt;
    private Widget? _pressed;
    private double _pressedAt;
    private int _aimedRound = -1;
    private bool _typedName;
    private bool _rematchPressed;
    private bool _wanted;
    private double? _waitingSince;
    private double _patience;
    private int _searches;
    private string _typing = string.Empty;

    public MatchBot(int seed)
    {
        Seed = seed;
        _picks = new Random(seed);
        PlayerName = "Bot" + seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public int Seed { get; }

    /// <summary>At the result it presses Rematch once and, when the rematch is agreed, plays and reports the next match too.</summary>
    public bool Rematch { get; init; }

    /// <summary>The match of the room the bot plays (1, then 2 after a rematch).</summary>
    public int Match { get; private set; } = 1;

    /// <summary>The nickname the bot types when the nickname screen asks for one.</summary>
    public string PlayerName { get; }

    public Vector2 PointerPosition => _hand.PointerPosition;

    public bool PointerDown => _hand.PointerDown;

    /// <summary>The spot the bot aimed at in each round it aimed (rounds from 0).</summary>
    public IReadOnlyList<(int Round, int Spot)> Aims => _aims;

    /// <summary>The spot the goal highlighted at each press of the action button.</summary>
    public IReadOnlyList<(int Round, int Spot)> Presses => _presses;

    /// <summary>
    /// While set, the bot looks at the menu's Play but does not press it; cleared on many bots in one frame, they
    /// all press it in their next frame (the crowd simulation's start).
    /// </summary>
    public bool HoldPlay { get; set; }

    /// <summary>Game time of the bot's first press on Play, or null before it.</summary>
    public double? PlayPressedAt { get; private set; }

    /// <summary>The bot has reached the menu and would press Play now, were it not held.</summary>
    public bool AtPlay { get; private set; }

    /// <summary>What the device saw of the match, once its result popup shows.</summary>
    public DeviceOutcome? Outcome { get; private set; }

    /// <summary>Text the bot types this frame (taken once).</summary>
    public string TakeTyped()
    {
        var text = _typing;
        _typing = string.Empty;
        return text;
    }

    /// <summary>Once a frame on the current device, before the frame routes the pointer.</summary>
    public void Step()
    {
        var device = DeviceContext.Current;
        _recorder ??= new MatchRecorder(device);
        _recorder.Observe();
        if (Outcome is null && _recorder.Result is not null)
        {
            Report(device);
        }

        if (Outcome is not null && _rematchPressed && MGNetWorkClassCaller.I?.GameSync is { IsResultShown: false })
        {
            // The rematch was agreed: what follows is the room's next match.
            Match++;
            Outcome = null;
            _recorder.NextMatch();
            _aimedRound = -1;
            Log.Info(LOG_SOURCE, "the rematch begins");
        }

        if (_script.IsIdle && (Outcome is null || (Rematch && !_rematchPressed)))
        {
            Decide(device);
        }

        _script.Apply(_hand);
    }

    private void Decide(DeviceContext device)
    {
        _wanted = false;
        Choose(device);
        if (!_wanted)
        {
            // Nothing to press now: whatever shows next gets a fresh pause.
            _seen = null;
        }
    }

    private void Choose(DeviceContext device)
    {
        if (MGNetWorkClassCaller.I?.m_nwManager?.CState != CONNECT_STATE.WAITING_OPP)
        {
            _waitingSince = null;
        }

        if (device.World.FindFirst<WGPLoginHandler>() is not null)
        {
            SignIn(device);
            return;
        }

        if (device.World.FindFirst<MGLoginHandler>() is { } login)
        {
            Nickname(device, login);
            return;
        }

        if (MGUIHandler.Current is not { } ui)
        {
            return;
        }

        if (ui.popupResult is { IsShowing: true } result)
        {
            if (Rematch && !_rematchPressed && Want(device, result.m_BtnRematch))
            {
                _rematchPressed = true;
                Log.Info(LOG_SOURCE, "presses Rematch");
            }

            return;
        }

        if (ui.popupRules is { IsShowing: true } rules)
        {
            // A fresh installation shows the rules before its first match: read, and on.
            Want(device, rules.m_BtnClose);
        }
        else if (ui.popupOppLeftRoom is { IsShowing: true } left)
        {
            // The other player went before the match began: back to the menu, and Play again.
            Want(device, left.m_BtnClose);
        }
        else if (ui.popupNotFound is { IsShowing: true } notFound)
        {
            Want(device, notFound.m_BtnRetry);
        }
        else if (ui.popupReady is { IsShowing: true } ready)
        {
            Want(device, ready.m_BtnReady);
        }
        else if (ui.popupHud.m_actionButton is { } action && MatchAim.CanPress(action) && device.Pointer.Reaches(action))
        {
            Shoot(device, action);
        }
        else if (ui.popupConnecting is { IsShowing: true } waiting && MGNetWorkClassCaller.I?.m_nwManager?.CState == CONNECT_STATE.WAITING_OPP)
        {
            WaitAlone(device, waiting.m_BtnClose);
        }
        else if (ui.popupMenu is { IsShowing: true } menu)
        {
            if (HoldPlay)
            {
                Look(device, menu.m_BtnQuickMatch);
                return;
            }

            if (Want(device, menu.m_BtnQuickMatch))
            {
                PlayPressedAt ??= device.Time.Time;
            }
        }
    }

    /// <summary>
    /// Alone in its own room for longer than its patience, the bot leaves and presses Play again: two
    /// windows that searched at the same moment each made a room, and one must go to the other's.
    /// </summary>
    private void WaitAlone(DeviceContext device, Button? leave)
    {
        var now = device.Time.Time;
        if (_waitingSince is not { } since)
        {
            // The device's own random source, not the seed: two windows with one seed must not wait alike.
            // Each search waits up to twice as long as the one before, so two bots that keep missing
            // each other (one between rooms while the other looks) fall out of step.
            _waitingSince = now;
            var scale = 1 << Math.Min(_searches, 3);
            _patience = (MIN_PATIENCE + device.Random.Range(0f, MIN_PATIENCE)) * scale;
            return;
        }

        if (now - since >= _patience && Want(device, leave))
        {
            _searches++;
            Log.Info(LOG_SOURCE, "nobody came: leaves the room to search again");
        }
    }

    private void Nickname(DeviceContext device, MGLoginHandler login)
    {
        if (login.m_inputText is { } field && field.Text.Length == 0 && !_typedName)
        {
            _typing = PlayerName;
            _typedName = true;
            return;
        }

        Want(device, login.m_okButton);
    }

    /// <summary>Aims once per round at the seeded spot, then presses the action button.</summary>
    private void Shoot(DeviceContext device, Button action)
    {
        var round = PenaltyGameSyncManager.Current?.m_roundCounter ?? -1;
        if (round != _aimedRound)
        {
            var spot = _picks.Next(3);
            if (MatchAim.Path(spot) is { } path)
            {
                _aimedRound = round;
                _aims.Add((round, spot));
                Log.Info(LOG_SOURCE, $"round {round + 1}: aims at spot {spot}");
                _script.Drag(path.From, path.To);
            }

            return;
        }

        if (Want(device, action))
        {
            var shown = MatchAim.ActiveView()?.m_goal.m_currTargetIndicator is { } spot ? spot.m_posIndex : -1;
            _presses.Add((round, shown));
            Log.Info(LOG_SOURCE, $"round {round + 1}: presses the action button on spot {shown}");
        }
    }

    /// <summary>Watches a widget it will press once let go, so a player's pause has passed by then.</summary>
    private void Look(DeviceContext device, Widget widget)
    {
        if (!MatchAim.CanPress(widget) || !device.Pointer.Reaches(widget))
        {
            return;
        }

        _wanted = true;
        if (!ReferenceEquals(widget, _seen))
        {
            _seen = widget;
            _seenAt = device.Time.Time;
        }

        AtPlay = device.Time.Time - _seenAt >= MatchPair.PLAYER_PAUSE;
    }

    /// <summary>
    /// Presses the widget at its centre once it could take the press and a player's pause has passed
    /// since it appeared; presses again only when the first press showed no effect for a while. True when it queued a press.
    /// </summary>
    private bool Want(DeviceContext device, Widget? widget)
    {
        if (widget is null || !MatchAim.CanPress(widget) || !device.Pointer.Reaches(widget))
        {
            return false;
        }

        _wanted = true;
        var now = device.Time.Time;
        if (!ReferenceEquals(widget, _seen))
        {
            _seen = widget;
            _seenAt = now;
            return false;
        }

        if (now - _seenAt < MatchPair.PLAYER_PAUSE || (ReferenceEquals(widget, _pressed) && now - _pressedAt < RETRY_AFTER))
        {
            return false;
        }

        _pressed = widget;
        _pressedAt = now;
        _script.Press(widget.ScreenCenter);
        return true;
    }
}
