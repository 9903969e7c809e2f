using System.Numerics;
using KickDuel.Desktop.Backend;
using KickDuel.Desktop.Window;
using KickDuel.Engine.Hosting;
using static Raylib_cs.Raylib;
using Color = KickDuel.Engine.Graphics.Color;

namespace KickDuel.Desktop;

internal static partial class DesktopApp
{
    public const string StartingServers = "Starting the game servers…";

    private static readonly Color s_waitBackground = new(18, 40, 28);
    private static readonly Color s_waitText = new(235, 240, 235);
    private static readonly Color s_errorText = new(255, 190, 170);

    /// <summary>
    /// Runs <paramref name="startServers"/> off the main thread while the window shows that it waits; true
    /// null once the servers answer, else the exit code (closed while it waited: a plain close). On failure
    /// the window shows the reason until the player closes it.
    /// </summary>
    private static int? AwaitServers(Func<string?> startServers, GameWindow window, RaylibRenderer renderer, StopRequest stop, TextWriter error)
    {
        var start = Task.Run(startServers);
        while (!start.IsCompleted)
        {
            if (stop.Requested || WindowShouldClose())
            {
                return ExitCodes.Ok;
            }

            window.Update();
            DrawNotice(renderer, StartingServers, s_waitText);
        }

        if (start.Result is not { } problem)
        {
            return null;
        }

        Log.Error(nameof(DesktopApp), problem);
        error.WriteLine("error: " + problem);
        while (!stop.Requested && !WindowShouldClose())
        {
            window.Update();
            DrawNotice(renderer, "The game servers could not be started.\n\n" + problem + "\n\nClose the window, and start the game again once that is put right.", s_errorText);
        }

        return ExitCodes.Failure;
    }

    private static void DrawNotice(RaylibRenderer renderer, string text, Color colour)
    {
        var size = Math.Clamp(renderer.Height / 24f, 14f, 40f);
        var lines = Wrap(text, line => renderer.MeasureText(line, size).X, renderer.Width - (2 * size));
        renderer.BeginFrame(s_waitBackground);
        var y = (renderer.Height - (lines.Count * size * RaylibRenderer.LineHeight)) / 2;
        foreach (var line in lines)
        {
            var width = renderer.MeasureText(line, size).X;
            renderer.DrawText(line, new Vector2(Math.Max(8, (renderer.Width - width) / 2), y), size, colour);
            y += size * RaylibRenderer.LineHeight;
        }

        renderer.EndFrame();
    }

    /// <summary>The text's lines broken at spaces so that each fits <paramref name="width"/> (a longer word keeps its own line).</summary>
    internal static List<string> Wrap(string text, Func<string, float> measure, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(longer) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = longer;
                }
            }

            lines.Add(line);
        }

        return lines;
    }
}
