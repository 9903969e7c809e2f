using KickDuel.Engine.Audio;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Input;

namespace KickDuel.Engine.Hosting;

/// <summary>What the host plugs into a device: the backend behind drawing, input and sound.</summary>
public sealed partial class DeviceContext
{
    private PointerRouter? _pointer;

    public IRenderer Renderer { get; set; } = new NullRenderer();

    public IInputSource Input { get; set; } = new ScriptedInput();

    public IAudioBackend Audio { get; set; } = new NullAudio();

    public DrawPipeline Drawing { get; } = new();

    public PointerRouter Pointer => _pointer ??= new PointerRouter(this);
}
