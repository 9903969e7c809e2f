using KickDuel.Engine.Audio;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Net.Session;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The computer's device in a practice: a second device without a window, on the player's clock, in a
/// folder of its own that goes with it. It has no platform (nobody signed in, and every request it
/// might make is refused), draws and plays nothing, and runs one frame whenever the player's does.
/// </summary>
public sealed class PracticeOpponent : IDisposable
{
    /// <summary>The computer's name in the room, and so on the opponent's panels.</summary>
    public const string NICKNAME = "Computer";

    /// <summary>The computer's screen, known only to its own device.</summary>
    public const string SCREEN = "PracticeComputer";

    private readonly Host _host;
    private readonly string _folder;
    private bool _disposed;

    /// <param name="player">The player's device: its clock and its game's name.</param>
    /// <param name="seed">The computer's random source: its picks are drawn from it.</param>
    public PracticeOpponent(DeviceContext player, int seed, Func<IRoomSession> sessions)
    {
        ArgumentNullException.ThrowIfNull(player);
        Device = new DeviceContext("computer", player.Clock, player.Game)
        {
            Renderer = new NullRenderer(),
            Input = new ScriptedInput(),
            Audio = new NullAudio(),
        };
        Device.Random = new RandomSource(seed);
        Device.LogTag = "computer";
        Device.Drawing.Enabled = false;
        // One folder per window of the installation, under its data: a window closed mid-practice leaves
        // it behind, and the next practice of that window clears it, without touching another window's.
        _folder = Path.Combine(player.Data.Path, "practice-" + player.Run(() => InstanceSlot.Acquire(player)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        DeleteFolder();
        Device.UseFolders(_folder);
        Device.Http = new HttpService(Device.Dispatcher, handler: new NoPlatformHandler());
        _host = new Host(Device);
        Device.Run(() =>
        {
            WorldSetup.Install(Device);
            UiSetup.Install(Device);
            MatchPlatform.Install(new ComputerPlatform());
            MultiplayerClient.Current.UseSessions(sessions, PracticeMatch.ADDRESS);
            Device.Settings.SetString(MGLoginHandler.NET_NICKNAME, NICKNAME);
            Device.Screens.Register(SCREEN, PracticeScreen.BuildComputer);
            Device.Screens.Load(SCREEN);
        });
    }

    public DeviceContext Device { get; }

    /// <summary>The computer's hand on its screen, once the screen is built.</summary>
    public PracticeBot? Bot => Device.Run(() => Device.World.FindFirst<PracticeBot>());

    /// <summary>One frame of the computer's device, as long as the clock moved since its last.</summary>
    public void Frame()
    {
        if (!_disposed)
        {
            _host.Frame();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Device.Run(() =>
        {
            MultiplayerService.Disconnect();
            InstanceSlot.Release();
        });
        Device.Http.Dispose();
        DeleteFolder();
    }

    private void DeleteFolder()
    {
        try
        {
            if (Directory.Exists(_folder))
            {
                Directory.Delete(_folder, recursive: true);
            }
        }
        catch (IOException e)
        {
            Log.Warning(nameof(PracticeOpponent), "the computer's folder stays: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning(nameof(PracticeOpponent), "the computer's folder stays: " + e.Message);
        }
    }
}
