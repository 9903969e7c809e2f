using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Testing;

/// <summary>The steps of a match as the players take them, each waiting with a budget of game time.</summary>
public sealed partial class MatchPair
{
    /// <summary>Game seconds one round may take, from the end of the last one to the end of this one.</summary>
    public const double ROUND_BUDGET = 40;

    /// <summary>Seconds a player takes to react to a popup that just appeared (its show clip runs meanwhile).</summary>
    public const double PLAYER_PAUSE = 0.4;

    /// <summary>A presses Play and finds no room, makes its own, and B's Play joins it: both see the ready popup.</summary>
    public void MeetInRoom()
    {
        Require(Press(A, ui => ui.popupMenu.m_BtnQuickMatch), "A presses Play");
        Require(StepUntil(() => A.Run(() => Ui()?.popupNotFound.IsShowing == true), 15), "A finds no open room");
        Require(Press(A, ui => ui.popupNotFound.m_BtnRetry), "A asks for its own room");
        Require(StepUntil(() => A.Run(() => MGNetWorkClassCaller.I?.m_nwManager?.CState == CONNECT_STATE.WAITING_OPP), 15), "A waits in its room");
        Require(Press(B, ui => ui.popupMenu.m_BtnQuickMatch), "B presses Play");
        Require(StepUntil(() => Both(() => Ui()?.popupReady.IsShowing == true), 15), "both see the ready popup");
    }

    /// <summary>Both press Ready; the first round starts on both.</summary>
    public void BothReady()
    {
        Require(Press(A, ui => ui.popupReady.m_BtnReady), "A presses Ready");
        Require(Press(B, ui => ui.popupReady.m_BtnReady), "B presses Ready");
        Require(StepUntil(() => Both(() => PenaltyGameSyncManager.Current?.IsGameStarted == true), 15), "the first round starts on both");
    }

    /// <summary>
    /// One round: waits for both action buttons, aims each device that has a pick at its spot and
    /// presses the action button (or, with <paramref name="pressA"/>/<paramref name="pressB"/> false,
    /// leaves the pick to the countdown), then waits until both devices have recorded the round.
    /// </summary>
    public void PlayRound(int? pickA, int? pickB, bool pressA = true, bool pressB = true)
    {
        var doneA = A.Recorder.Rounds.Count;
        var doneB = B.Recorder.Rounds.Count;
        Require(StepUntil(() => Both(ActionReady), ROUND_BUDGET), $"round {doneA + 1}: both action buttons are live");
        Aim(A, pickA);
        Aim(B, pickB);
        Settle();
        if (pressA && pickA is not null)
        {
            Require(Press(A, ui => ui.popupHud.m_actionButton), "A presses the action button");
        }

        if (pressB && pickB is not null)
        {
            Require(Press(B, ui => ui.popupHud.m_actionButton), "B presses the action button");
        }

        Require(StepUntil(() => A.Recorder.Rounds.Count > doneA && B.Recorder.Rounds.Count > doneB, ROUND_BUDGET), $"round {doneA + 1} ends on both");
    }

    /// <summary>Plays rounds until the result shows on both; <paramref name="pick"/> gives each device's spot per round.</summary>
    public void PlayMatch(Func<int, MatchDevice, int> pick)
    {
        while (!(A.Recorder.Result.HasValue && B.Recorder.Result.HasValue))
        {
            var round = A.Recorder.Rounds.Count;
            if (round >= 7)
            {
                Require(StepUntil(() => A.Recorder.Result.HasValue && B.Recorder.Result.HasValue, ROUND_BUDGET), "the result shows on both");
                break;
            }

            PlayRound(pick(round, A), pick(round, B));
        }
    }

    /// <summary>
    /// After a player's pause (a popup that just appeared finishes its show clip meanwhile), queues a
    /// press on the widget the selector picks on that device and plays it.
    /// </summary>
    public bool Press(MatchDevice device, Func<MGUIHandler, Widget?> select)
    {
        Step((int)Math.Ceiling(PLAYER_PAUSE / FrameSeconds));
        var widget = device.Run(() => Ui() is { } ui ? select(ui) : null);
        if (!device.Press(widget))
        {
            return false;
        }

        Settle();
        return true;
    }

    /// <summary>What one device saw of the penalty match: its rounds, both players' round wins and its result.</summary>
    public DeviceOutcome MatchOutcome(MatchDevice device, MatchDevice other) => device.Run(() =>
    {
        var registry = MGNWGameManager.I;
        return new DeviceOutcome(
            device.Name,
            device.PlayerName,
            other.PlayerName,
            [.. device.Recorder.Rounds],
            registry.LocalPlayer?.m_roundWinCounter ?? 0,
            registry.OppPlayer?.m_roundWinCounter ?? 0,
            device.Recorder.Result);
    });

    /// <summary>The device whose player the room drew to kick first ("!first"); A while the room has no draw.</summary>
    public MatchDevice FirstKicker()
    {
        var drawn = A.Run(() => MultiplayerService.TryGetRoomProperty(PenaltyGameSyncManager.FIRST_KICKER_KEY, out var id) ? id as int? : null);
        return drawn is { } first && B.Run(() => MultiplayerService.GetLocalPlayer()?.Id) == first ? B : A;
    }

    private static bool ActionReady() =>
        Ui()?.popupHud.m_actionButton is { Interactable: true } button && button.Object.ActiveInHierarchy;

    private static MGUIHandler? Ui() => MGUIHandler.Current;

    private static void Aim(MatchDevice device, int? pick)
    {
        if (pick is { } spot && !device.AimAt(spot))
        {
            throw new InvalidOperationException($"{device.Host.Device.Name} cannot aim at spot {spot}");
        }
    }
}
