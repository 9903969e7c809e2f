/*
 * Triggers log messages of the shell and checks their exact text, with the class name in brackets.
 * Logs passes an action name to Act on a fresh host, while a LogLines for the same device name
 * collects what is written. The collector has to be opened before Act runs, or the line would be
 * missed.
 */
using KickDuel.Engine.Audio;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Shell;

/// <summary>The shell's diagnostic lines, each with its class in brackets.</summary>
[Collection("log")]
public sealed class ShellLogLinesTests
{
    /// <summary>
    /// Given to both the host and LogLines; the two must agree for the test to see this host's
    /// lines.
    /// </summary>
    private const string DeviceName = "shell-log";

    public static TheoryData<string, string> Cases => new()
    {
        { "slots", "[MGBackgroundHandler] Number of slot is 2" },
        { "show clip", "[ProbePopup] Show animation" },
        { "effects volume", "[SoundManager] SetSFXSoundVolume: 1.7" },
        { "music volume", "[SoundManager] SetMusicVolume: -0.25" },
        { "no clip", "[SoundManager] Clip null. Please recheck..." },
        { "no music player", "[SoundManager] Null pointer..." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Logs(string action, string line)
    {
        var host = new HeadlessHost(DeviceName);
        using var log = new LogLines(DeviceName);
        host.Run(() => Act(action));
        Assert.Contains(line, log.Lines);
    }

    private static void Act(string action)
    {
        switch (action)
        {
            case "slots":
                // Slot01 and the nested Slot02 count. The missing Slot03 ends the numbering before
                // Slot04, so the line says 2.
                var bg = new SceneObject("Background");
                _ = new SceneObject("Slot01", bg);
                _ = new SceneObject("Slot02", new SceneObject("Group", bg));
                _ = new SceneObject("Slot04", bg);
                bg.AddBehaviour<MGBackgroundHandler>();
                break;
            case "show clip":
                var obj = new SceneObject("Popup");
                _ = new SceneObject("Root", obj);
                obj.Attach(new ProbePopup { m_AnimShow = new WidgetClip("show", 0.2f) });
                obj.GetBehaviour<ProbePopup>()!.Show();
                break;
            case "effects volume":
                // The line is expected to show the value as passed in, 1.7, although the stored
                // volume is limited to 1. The music case does the same with -0.25.
                Sound().SetSFXSoundVolume(1.7f);
                break;
            case "music volume":
                Sound().SetBgMusicVolume(-0.25f);
                break;
            case "no clip":
                // The manager built by Sound only has a clip for BGMenu, so looking up Win finds
                // nothing.
                Sound().PlayAudio(SoundType.Win, loop: false);
                break;
            case "no music player":
                var sound = Sound();
                // BGMenu does have a clip, so the lookup succeeds and only the removed music
                // player can cause the message.
                sound.m_BgMusic = null;
                sound.PlayAudio(SoundType.BGMenu, loop: false);
                break;
        }
    }

    private static SoundManager Sound()
    {
        var manager = new SoundManager { Clips = [new Sound(SoundType.BGMenu, new AudioClip("menu", new short[800], 8000))] };
        new SceneObject("sound").Attach(manager);
        return manager;
    }

    /// <summary>
    /// Adds nothing to BasePopup; it shows that the bracketed name in the line is that of the
    /// concrete class and not of the base.
    /// </summary>
    private sealed class ProbePopup : BasePopup
    {
    }
}
