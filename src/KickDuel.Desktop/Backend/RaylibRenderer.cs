using KickDuel.Engine.Graphics;
using static Raylib_cs.Raylib;
using Color = KickDuel.Engine.Graphics.Color;

namespace KickDuel.Desktop.Backend;

/// <summary>
/// Draws the engine's primitives with raylib into the current window, in window pixels, y down.
/// Needs an open window; <see cref="Dispose"/> releases the fonts and the textures of pictures.
/// </summary>
internal sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly FontSet _fonts;
    private long _frame;

    public RaylibRenderer(FontSet fonts)
    {
        _fonts = fonts;
    }

    public FontSet Fonts => _fonts;

    public int Width => GetScreenWidth();

    public int Height => GetScreenHeight();

    public void BeginFrame(Color clear)
    {
        _frame++;
        BeginDrawing();
        ClearBackground(clear.ToRaylib());
    }

    public void EndFrame()
    {
        // A pass that forgot a pop must not clip the next frame.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            EndScissorMode();
        }

        EndDrawing();
        SweepPictures();
    }

    public void Dispose()
    {
        UnloadPictures();
        _fonts.Dispose();
    }
}
