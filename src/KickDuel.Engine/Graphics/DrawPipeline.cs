using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Graphics;

/// <summary>The passes a device draws each frame, in order.</summary>
public sealed class DrawPipeline
{
    private readonly List<IDrawPass> _passes = [];

    public Color ClearColor { get; set; } = Color.FromHex("#0B1A2E");

    public void Add(IDrawPass pass) => _passes.Add(pass);

    internal void Draw(DeviceContext device, IRenderer renderer)
    {
        renderer.BeginFrame(ClearColor);
        foreach (var pass in _passes)
        {
            pass.Draw(device, renderer);
        }

        renderer.EndFrame();
    }
}
