using KickDuel.Engine.Scene;

namespace KickDuel.Game.Play;

/// <summary>The match screen's desktop extras: keyboard play and the network indicator.</summary>
public static class DesktopPlay
{
    /// <summary>Call once from the screen's build, after its popups, with the screen's UI root.</summary>
    public static void Install(SceneObject ui)
    {
        new SceneObject(nameof(KeyboardPlay)).AddBehaviour<KeyboardPlay>();
        NetworkIndicator.Build(ui);
    }
}
