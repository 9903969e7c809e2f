using System.Collections.Immutable;
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Rules.Sumo;

namespace KickDuel.Game.Shell;


/// <summary>
/// One sumo fighter: its animated figure and state, the local player's taps, the meter and the
/// shove. The figure hangs under this object; the opponent's object is mirrored, so on both
/// fighters +x points at the other one and a shove by the tap difference moves them the same way.
/// </summary>
public sealed class SumoLocalHandler : Behaviour
{
    public const int NOT_FINISHED = SumoRules.NotFinished;

    /// <summary>This fighter is the local player's: its taps come from this device's pointer (and Space, Enter or the gamepad's A, see KeyboardPlay).</summary>
    public bool m_isLocal;
    /// <summary>The animated figure under this object; the shove moves it.</summary>
    public Figure? m_skel;
    /// <summary>The player panel whose tap meter follows this fighter's count.</summary>
    public InfoUI? m_uiInfo;
    /// <summary>This fighter's tap count for the round.</summary>
    public SumoTap m_tapHandler = new();
    /// <summary>The meter was filled this round: no more taps count.</summary>
    public bool m_fullPower;
    /// <summary>Room-clock time at which the meter was filled, in ms; NOT_FINISHED until then.</summary>
    public int m_finishedServerTimeStamp = NOT_FINISHED;
    /// <summary>The networked player that carries this fighter's counts to the other device.</summary>
    public FighterPlayer? m_nwPlayer;
    /// <summary>The animation state; INVALID before the fighter first plays and after a reset.</summary>
    public STATE m_state = STATE.INVALID;
    /// <summary>The other fighter, whose count this one is shoved against.</summary>
    public SumoLocalHandler? m_oppSumo;
    /// <summary>How far one tap of difference shoves the figure from its place.</summary>
    public float m_stepDistance = 0.1f;
    /// <summary>The round's first tap (of either fighter) has come and the fighter stands ready.</summary>
    public bool m_started;

    public InfoUI? UIInfo => m_uiInfo;

    public SumoTap TapHanlder => m_tapHandler;

    /// <summary>A tap now would count: the match takes taps and the meter is not full yet.</summary>
    public bool TakesTaps => !m_fullPower && MatchTakesTaps();

    public void SetState(STATE state)
    {
        if (state == m_state)
        {
            return;
        }

        m_state = state;
        if (state is STATE.INVALID or STATE.COUNT)
        {
            return;
        }

        FigureTrack.Play(m_skel, ANIMATIONS[(int)state], Loops(state), nameof(SumoLocalHandler));
    }

    public void ResetMe()
    {
        m_tapHandler.ResetMe();
        SetMeter(0);
        m_fullPower = false;
        m_state = STATE.INVALID;
        m_started = false;
        if (m_skel.Exists())
        {
            m_skel!.Object.LocalPosition = Vector3.Zero;
        }

        Log.Info(nameof(SumoLocalHandler), "ResetMe");
        m_finishedServerTimeStamp = NOT_FINISHED;
    }

    /// <summary>The count as the other device reported it; the meter follows.</summary>
    public void SetTapCount(int tapCount)
    {
        m_tapHandler.m_tapCount = SumoTap.Clamp(tapCount);
        SetMeter(m_tapHandler.GetPercentage());
    }

    public override void OnFrame()
    {
        if (m_isLocal && Device.Pointer.PressedThisFrame)
        {
            TakeTap();
        }

        SetMeter(m_tapHandler.GetPercentage());
        if (m_state != STATE.INVALID && !MGHelper.IsSkelAnimationRunning(m_skel))
        {
            SetState(Next(m_state));
        }

        var other = m_oppSumo.Exists() ? m_oppSumo!.m_tapHandler.m_tapCount : 0;
        if (!m_started && m_tapHandler.m_tapCount + other != 0)
        {
            SetState(STATE.PREPARE);
            m_started = true;
        }

        Shove(other);
    }

    /// <summary>A tap of the local player, while the match takes taps and this fighter has not finished.</summary>
    public void TakeTap()
    {
        if (!TakesTaps)
        {
            return;
        }

        if (m_tapHandler.Tap())
        {
            // The full meter is not sent as a count: the round's decision carries it.
            MultiplayerService.FlushOutgoing();
            m_nwPlayer?.OnFullMeter();
            return;
        }

        if (m_nwPlayer.Exists())
        {
            m_nwPlayer!.SendTapCount(m_tapHandler.m_tapCount);
            MultiplayerService.FlushOutgoing();
        }
    }

    /// <summary>Halfway toward the tap difference in steps, per frame; counts past the full meter move nothing more.</summary>
    private void Shove(int otherCount)
    {
        if (!m_skel.Exists())
        {
            return;
        }

        var d = SumoTap.Clamp(m_tapHandler.m_tapCount) - SumoTap.Clamp(otherCount);
        var obj = m_skel!.Object;
        var p = obj.LocalPosition;
        obj.LocalPosition = p with { X = p.X + (((m_stepDistance * d) - p.X) * 0.5f) };
    }

    private void SetMeter(float value)
    {
        if (m_uiInfo.Exists() && m_uiInfo!.m_tapSilder is { } slider)
        {
            slider.SetValueWithoutNotify(value);
        }
    }

    /// <summary>The screen's match manager, whichever game it plays, allows input.</summary>
    private static bool MatchTakesTaps() => MGNetWorkClassCaller.I?.GameSync is { } match && match.CanClick();

    /// <summary>The fighter's animation states; the values index <see cref="ANIMATIONS"/>.</summary>
    public enum STATE
    {
        INVALID = -1,
        INTRO = 0,
        IDLE = 1,
        PREPARE = 2,
        PREPARE_IDLE = 3,
        ATTACK = 4,
        ATTACK_IDLE = 5,
        DAMAGE = 6,
        WIN = 7,
        WIN_IDLE = 8,
        DRAWN = 9,
        COUNT = 10,
    }

    /// <summary>The animation of each state, in state order; a draw replays the attack.</summary>
    public static ImmutableArray<string> ANIMATIONS { get; } =
        ["intro", "idle", "prepare", "prepare_idle", "attack", "attack_idle", "damage", "win", "win_idle", "attack"];

    public static bool Loops(STATE state) => state is STATE.IDLE or STATE.PREPARE_IDLE or STATE.ATTACK_IDLE or STATE.WIN_IDLE;

    /// <summary>Where a finished animation leads; a state without a follower stays.</summary>
    public static STATE Next(STATE state) => state switch
    {
        STATE.INTRO => STATE.IDLE,
        STATE.PREPARE => STATE.PREPARE_IDLE,
        STATE.ATTACK => STATE.WIN,
        STATE.WIN => STATE.WIN_IDLE,
        STATE.DRAWN => STATE.IDLE,
        _ => state,
    };
}
