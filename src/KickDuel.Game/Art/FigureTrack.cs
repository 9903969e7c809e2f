using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Art;

/// <summary>Starts a named animation on track 0 of a figure, if the figure has one by that name.</summary>
public static class FigureTrack
{
    public static void Play(Figure? figure, string name, bool loop, string owner)
    {
        var state = figure?.State;
        if (state is null)
        {
            return;
        }

        // A name missing from the figure is a layout slip: logged, the figure keeps its pose.
        if (state.Data.FindAnimation(name) is not { } animation)
        {
            Log.Warning(owner, $"no animation '{name}' on '{figure!.Name}'");
            return;
        }

        state.SetAnimation(0, animation, loop);
    }
}
