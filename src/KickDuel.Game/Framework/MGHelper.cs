using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Framework;

/// <summary>Searches of the object tree by name, and the check whether a figure is still animating.</summary>
public static class MGHelper
{
    /// <summary>
    /// Depth first, first match wins: a child whose name matches and that carries a T is returned;
    /// otherwise its own subtree is searched before its later siblings.
    /// </summary>
    public static T? FindChildRecursive<T>(SceneObject? obj, string name)
        where T : class
    {
        if (obj is null)
        {
            return null;
        }

        foreach (var child in obj.Children)
        {
            if (!child.IsAlive)
            {
                continue;
            }

            if (child.Name == name && child.GetBehaviour<T>() is { } found)
            {
                return found;
            }

            var deeper = FindChildRecursive<T>(child, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>The same search for a plain object of that name (a slot, a placement).</summary>
    public static SceneObject? FindChildRecursive(SceneObject? obj, string name)
    {
        if (obj is null)
        {
            return null;
        }

        foreach (var child in obj.Children)
        {
            if (!child.IsAlive)
            {
                continue;
            }

            if (child.Name == name)
            {
                return child;
            }

            var deeper = FindChildRecursive(child, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>
    /// False without a figure, animation state or current animation on track 0; otherwise true while
    /// that animation loops or has not completed.
    /// </summary>
    public static bool IsSkelAnimationRunning(Figure? skel)
    {
        if (skel is null || !skel.IsAlive || skel.State?.GetCurrent(0) is not { } current)
        {
            return false;
        }

        return current.Loop || !current.IsComplete;
    }
}
