/*
 * Tests leaving and retrying with two devices on one hub: A has the real connection manager, B a
 * listener that counts the exit message. The constructor loads the match screen on both; a test
 * then connects them, acts on A's controller and steps the pair so that messages and delayed work
 * can run. A rise in LoadCount is the sign that the screen was reloaded.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;

namespace KickDuel.Game.Tests.Shell;

/// <summary>The controller's exit and retry on a match screen whose connection manager sits in a real (in-memory) room.</summary>
public sealed class ExitSequenceTests
{
    private readonly DevicePair _pair = DevicePair.OnHub();
    private readonly MGNetworkManagerBase _manager;
    private readonly ExitListener _listener;

    public ExitSequenceTests()
    {
        _manager = OpenMatchScreen(_pair.A.Host, nw => nw.AddBehaviour<MGNetworkManagerBase>());
        _listener = OpenMatchScreen(_pair.B.Host, nw => nw.AddBehaviour<ExitListener>());
    }

    [Fact]
    public void Exit_in_a_room_tells_the_opponent_at_once_then_leaves_after_0_2_s_disconnects_and_reloads()
    {
        _pair.ConnectAndMeet();
        // A baseline is needed because the constructor has already loaded the screen.
        var loads = _pair.A.Device.Screens.LoadCount;
        _pair.A.Run(() =>
        {
            // Put in a state other than INVALID first, so that finding INVALID after the click
            // proves the exit set it, in the same call.
            _manager.CState = CONNECT_STATE.DONE;
            MGUIHandler.Current!.OnExitButtonClicked();
            Assert.Equal(CONNECT_STATE.INVALID, _manager.CState);
        });

        // Each holds the number of the first frame in which its event was seen. The ??= below
        // assigns only while the value is still null, so later frames do not overwrite it.
        int? heard = null, left = null, reloaded = null;
        for (var frame = 1; frame <= 64 && reloaded is null; frame++)
        {
            _pair.Step();
            heard ??= _listener.Calls > 0 ? frame : null;
            left ??= !_pair.A.Run(MultiplayerService.IsInRoom) ? frame : null;
            reloaded ??= _pair.A.Device.Screens.LoadCount > loads ? frame : null;
        }

        Assert.NotNull(heard);
        Assert.NotNull(reloaded);
        Assert.True(heard <= 2, $"heard at frame {heard}");
        // Frames times the frame length give the time since the click. Leaving waits the 0.2 s so
        // the message can go out first, and the reload follows within a frame.
        Assert.InRange(left!.Value * HeadlessHost.DefaultFrame, 0.2, 0.25);
        Assert.InRange(reloaded!.Value - left.Value, 0, 1);
        Assert.False(_pair.A.Run(() => MultiplayerService.IsConnected));
        Assert.Equal(1, _listener.Calls);
    }

    [Fact]
    public void Exit_outside_a_room_sends_nothing_and_reloads_right_after_the_frame()
    {
        ConnectA();
        var loads = _pair.A.Device.Screens.LoadCount;
        _pair.A.Run(() => MGUIHandler.Current!.OnExitButtonClicked());
        _pair.Step(2);
        Assert.Equal(loads + 1, _pair.A.Device.Screens.LoadCount);
        Assert.False(_pair.A.Run(() => MultiplayerService.IsConnected));
        // Leaves time for a message to reach B, so the zero below means none was sent and not that
        // it was still on its way.
        _pair.Step(20);
        Assert.Equal(0, _listener.Calls);
    }

    [Fact]
    public void Retry_that_sends_the_room_request_hides_not_found_and_captions_the_search_without_showing_it()
    {
        ConnectA();
        var loads = _pair.A.Device.Screens.LoadCount;
        var ui = _pair.A.Run(() => MGUIHandler.Current!);
        // The popup has to be showing first, otherwise finding it hidden after the retry would
        // prove nothing.
        _pair.A.Run(ui.ShowNotFoundOpponent);
        _pair.A.Run(() =>
        {
            ui.popupNotFound!.m_BtnRetry!.Click();
            // Caption and state are already set when the click returns; joining the room takes the
            // steps that follow.
            Assert.Equal(MGUIHandler.CREATING_ROOM, ui.popupConnecting!.OverrideConnecting);
            Assert.Equal(CONNECT_STATE.CREATE_ROOM, _manager.CState);
        });
        _pair.Step(20);

        // Once in the room the connection manager captions the wait for the opponent.
        _pair.A.Run(() =>
        {
            Assert.False(ui.popupNotFound!.IsShowing);
            Assert.False(ui.popupConnecting!.IsShowing);
            Assert.True(MultiplayerService.IsInRoom());
        });
        Assert.Equal(loads, _pair.A.Device.Screens.LoadCount);
    }

    private void ConnectA()
    {
        // A guest: a nickname, nobody signed in.
        _pair.A.Run(() =>
        {
            MultiplayerService.SetLocalNickName("alice");
            MultiplayerService.Connect(MGNetworkManagerBase.GameVersion);
        });
        // Connecting completes over several steps, so callers can rely on A being connected,
        // though not in a room, once this returns.
        Assert.True(_pair.StepUntil(() => _pair.A.Run(() => MultiplayerService.IsConnected), 5));
    }

    /// <summary>The match screen with a connection manager object (screen view 1) wired into the locator.</summary>
    private static T OpenMatchScreen<T>(HeadlessHost host, Func<SceneObject, T> add)
        where T : Behaviour
    {
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false });
        host.Device.Screens.Load(GameScreens.IngameScene);
        host.RunFrames(1);
        return host.Run(() =>
        {
            var obj = new SceneObject("NetworkManager");
            // The same id on both devices is what lets a remote call from A's manager find the
            // listener on B.
            obj.AddBehaviour<NetView>().SceneViewId = 1;
            var added = add(obj);
            // For the listener the cast gives null, so B's locator holds no manager.
            MGNetWorkClassCaller.I!.m_nwManager = added as MGNetworkManagerBase;
            return added;
        });
    }

    /// <summary>
    /// Takes the manager's place on B. Its remote method is private and not called directly here;
    /// the call arrives through the network view on the same object.
    /// </summary>
    private sealed class ExitListener : Behaviour
    {
        public int Calls { get; private set; }

        [RemoteCall]
        private void OtherPlayerExitGameRPC() => Calls++;
    }
}
