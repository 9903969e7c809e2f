using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Testing;

/// <summary>The sumo duel as the players take it: from the match screen's menu to the duel's result, tapping the ring.</summary>
public sealed partial class MatchPair
{
    private readonly Dictionary<MatchDevice, SumoRecorder> _sumo = [];

    /// <summary>What one device saw of the duel so far.</summary>
    public SumoRecorder Sumo(MatchDevice device)
    {
        if (!_sumo.TryGetValue(device, out var recorder))
        {
            recorder = new SumoRecorder(device.Host.Device);
            _sumo[device] = recorder;
        }

        return recorder;
    }

    /// <summary>Both press the menu's sumo tile and wait for the duel's menu.</summary>
    public void OpenSumo()
    {
        foreach (var device in Devices)
        {
            Require(PressNamed(device, IngameScreen.BTN_SUMO), $"{device.PlayerName} opens the sumo duel");
        }

        Require(StepUntil(() => Every(() => Duel() is not null && MGUIHandler.Current?.popupMenu.IsShowing == true), SIGN_IN_BUDGET), "every player reaches the duel's menu");
    }

    /// <summary>Both press Ready; the first round of the duel starts on both.</summary>
    public void BothReadyForDuel()
    {
        Require(Press(A, ui => ui.popupReady.m_BtnReady), "A presses Ready");
        Require(Press(B, ui => ui.popupReady.m_BtnReady), "B presses Ready");
        Require(StepUntil(() => Both(() => Duel()?.IsGameStarted == true), 15), "the first round starts on both");
    }

    /// <summary>
    /// Taps the ring on both devices until the duel's result shows on both: each device taps again
    /// once its pointer is free and <paramref name="gap"/>(round, device) frames have passed.
    /// </summary>
    public void PlayDuel(Func<int, MatchDevice, int> gap)
    {
        var last = new Dictionary<MatchDevice, int> { [A] = 0, [B] = 0 };
        var budget = (SumoGameSyncManager.LAST_ROUND + 1) * ROUND_BUDGET;
        for (var t = 0.0; t < budget; t += FrameSeconds)
        {
            ObserveDuel();
            if (Sumo(A).Result.HasValue && Sumo(B).Result.HasValue)
            {
                return;
            }

            foreach (var device in (ReadOnlySpan<MatchDevice>)[A, B])
            {
                var round = device.Run(() => Duel()?.m_roundCounter ?? 0);
                if (device.Pointer.IsIdle && ++last[device] > gap(round, device))
                {
                    TapRing(device);
                    last[device] = 0;
                }
            }

            Step();
        }

        ObserveDuel();
        Require(Sumo(A).Result.HasValue && Sumo(B).Result.HasValue, "the duel's result shows on both");
    }

    /// <summary>One tap on the ring below the fighters, where no widget takes the pointer.</summary>
    public static void TapRing(MatchDevice device)
    {
        var at = device.Run(() =>
        {
            var r = DeviceContext.Current.Renderer;
            return new Vector2(r.Width * 0.5f, r.Height * 0.78f);
        });
        device.Pointer.Press(at);
    }

    public void ObserveDuel()
    {
        Sumo(A).Observe();
        Sumo(B).Observe();
    }

    /// <summary>What one device saw of the duel, in the form of the penalty match's outcome.</summary>
    public DeviceOutcome DuelOutcome(MatchDevice device, MatchDevice other) => device.Run(() =>
    {
        var registry = MGNWGameManager.I;
        return new DeviceOutcome(
            device.Host.Device.Name,
            device.PlayerName,
            other.PlayerName,
            [.. Sumo(device).Rounds],
            registry.LocalPlayer?.m_roundWinCounter ?? 0,
            registry.OppPlayer?.m_roundWinCounter ?? 0,
            Sumo(device).Result);
    });

    private static SumoGameSyncManager? Duel() => SumoGameSyncManager.Current;
}
