using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Graphics;

/// <summary>The passes a device draws each frame, in order.</summary>
public sealed class DrawPipeline
{
    private readonly List<IDrawPass> _passes = [];

    public Color ClearColor { get; set; } = Color.FromHex("#0B1A2E");

    public IReadOnlyList<IDrawPass> Passes => _passes;

    /// <summary>False: frames draw nothing (a headless simulation that nobody watches).</summary>
    public bool Enabled { get; set; } = true;

    public void Add(IDrawPass pass) => _passes.Add(pass);

    /// <summary>Puts a pass at a place in the order (0 draws first, under the others).</summary>
    public void Insert(int index, IDrawPass pass) => _passes.Insert(Math.Clamp(index, 0, _passes.Count), pass);

    public T? Find<T>()
        where T : class, IDrawPass
    {
        foreach (var pass in _passes)
        {
            if (pass is T t)
            {
                return t;
            }
        }

        return null;
    }

    internal void Draw(DeviceContext device, IRenderer renderer)
    {
        if (!Enabled)
        {
            return;
        }

        renderer.BeginFrame(ClearColor);
        foreach (var pass in _passes)
        {
            pass.Draw(device, renderer);
        }

        renderer.EndFrame();
    }
}
