/*
 * Gives UI tests a headless host with an installed canvas and short calls for player input. The
 * input methods set the scripted input and then run one frame, so their effects can be asserted as
 * soon as they return. Code that reads or builds widgets goes through Host.Run.
 */
using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Tests.Ui;

/// <summary>A headless device with the UI installed and a pointer driven as a player would.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        Host.Renderer.Width = width;
        Host.Renderer.Height = height;
        Canvas = UiSetup.Install(Host.Device);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public ScriptedInput Input => Host.Input;

    public PointerRouter Pointer => Host.Device.Pointer;

    /// <summary>
    /// The extra frame lets the new widgets be processed before a test asks for positions or sends
    /// input.
    /// </summary>
    public T Build<T>(Func<T> layout)
    {
        var result = Host.Run(layout);
        Host.RunFrames(1);
        return result;
    }

    public void MoveTo(Vector2 screen)
    {
        Input.PointerPosition = screen;
        Host.RunFrames(1);
    }

    /// <summary>
    /// The button stays down until Up is called, so MoveTo calls in between act as a drag.
    /// </summary>
    public void Down(Vector2 screen)
    {
        Input.PointerPosition = screen;
        Input.PointerDown = true;
        Host.RunFrames(1);
    }

    public void Up(Vector2 screen)
    {
        Input.PointerPosition = screen;
        Input.PointerDown = false;
        Host.RunFrames(1);
    }

    /// <summary>
    /// Press and release take a frame each; within a single frame the press would be overwritten
    /// before it was seen.
    /// </summary>
    public void Click(Vector2 screen)
    {
        Down(screen);
        Up(screen);
    }

    public void Click(Widget widget) => Click(Host.Run(() => widget.ScreenCenter));

    public void Press(Key key, params Key[] held)
    {
        // The held keys go down before the frame and up after it, so the pressed key and its
        // modifiers are seen together.
        foreach (var k in held)
        {
            Input.Hold(k, true);
        }

        Input.Press(key);
        Host.RunFrames(1);
        foreach (var k in held)
        {
            Input.Hold(k, false);
        }
    }

    public void Type(string text)
    {
        Input.Type(text);
        Host.RunFrames(1);
    }

    public static SceneObject Root(string name = "root") => new(name);
}
