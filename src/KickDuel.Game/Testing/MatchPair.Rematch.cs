using KickDuel.Game.Framework;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Testing;

/// <summary>A rematch as the players take it: both press Rematch on the result and meet the next match's ready popup in the same room.</summary>
public sealed partial class MatchPair
{
    /// <summary>Game seconds from both presses to both ready popups: two balance checks and a registration.</summary>
    public const double REMATCH_BUDGET = 30;

    /// <summary>Presses Rematch on the result popup of <paramref name="device"/>.</summary>
    public bool PressRematch(MatchDevice device) => Press(device, ui => ui.popupResult.m_BtnRematch);

    /// <summary>
    /// Both press Rematch (A first) and wait until both show the next match's ready popup; the recorders
    /// then follow the next match.
    /// </summary>
    public void BothRematch()
    {
        Require(PressRematch(A), "A presses Rematch");
        Require(PressRematch(B), "B presses Rematch");
        Require(StepUntil(() => Both(ReadyForRematch), REMATCH_BUDGET), "both see the ready popup of the rematch");
        foreach (var device in Devices)
        {
            device.Recorder.NextMatch();
            Sumo(device).NextMatch();
        }
    }

    private static bool ReadyForRematch() =>
        Ui() is { } ui && ui.popupReady.IsShowing && ui.popupReady.m_BtnReady.Object.ActiveSelf && MGNetWorkClassCaller.I?.GameSync is { IsStarted: false };
}
