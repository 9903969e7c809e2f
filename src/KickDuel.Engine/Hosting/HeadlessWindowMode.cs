namespace KickDuel.Engine.Hosting;

/// <summary>The mode of a device without a window: a flag that only remembers the switch.</summary>
public sealed class HeadlessWindowMode : IWindowMode
{
    public bool IsFullscreen { get; private set; }

    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
}
