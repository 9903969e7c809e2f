using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The computer's hand on its practice screen: it joins the player's room, readies when asked, and
/// in every round aims at the spot its picks draw and makes its pick as soon as picks are open. The
/// spots come from <see cref="ComputerPicks"/> seeded with its device's seed; it reads nothing of the
/// player's pick (the room releases both picks together anyway).
/// </summary>
public sealed class PracticeBot : Behaviour
{
    /// <summary>Seconds between two asks for the player's room while it is not in one.</summary>
    public const float JOIN_RETRY = 1f;

    private readonly List<(int Round, int Spot)> _picks = [];
    private ComputerPicks _draws = null!;
    private double _askedAt = double.NegativeInfinity;
    private int _drawnRound = -1;
    private int _drawnSlot;
    private int _pickedRound = -1;

    /// <summary>The pick it sent in each round (pos index, rounds from 0).</summary>
    public IReadOnlyList<(int Round, int Spot)> Picks => _picks;

    public override void OnFirstRun() => _draws = new ComputerPicks(Device.Random.Seed);

    public override void OnFrame()
    {
        if (MGNetWorkClassCaller.I?.m_nwManager is not { IsAlive: true } nw || MGUIHandler.Current is not { } ui)
        {
            return;
        }

        if (!MultiplayerService.IsInRoom())
        {
            JoinPlayer(nw);
            return;
        }

        if (ui.popupReady is { IsShowing: true } ready && ready.m_BtnReady.Object.ActiveSelf)
        {
            ready.m_BtnReady.Click();
        }

        if (PenaltyGameSyncManager.Current is { } match)
        {
            Pick(match);
        }
    }

    private void JoinPlayer(MGNetworkManagerBase nw)
    {
        var now = Device.Time.Time;
        if (nw.m_cState == CONNECT_STATE.INVALID || now - _askedAt >= JOIN_RETRY)
        {
            _askedAt = now;
            nw.JoinRandomRoom();
        }
    }

    private void Pick(PenaltyGameSyncManager match)
    {
        var round = match.m_roundCounter;
        if (round == _pickedRound || match.m_actionClicked || !match.CanClick() || match.m_switchState is not { } roles)
        {
            return;
        }

        // One draw per round, however many frames aiming takes to open.
        if (round != _drawnRound)
        {
            _drawnRound = round;
            _drawnSlot = _draws.Next();
        }

        if (!roles.AimAt(_drawnSlot) || roles.ActiveView() is not { } view)
        {
            return;
        }

        _pickedRound = round;
        _picks.Add((round, PenaltyRules.ReadPick(view.m_goal.GetTargetPosIndex())));
        match.OnLocalClickedActionButton();
    }
}
