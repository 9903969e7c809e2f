using System.Runtime.InteropServices;
using KickDuel.Engine.Graphics;
using KickDuel.Game.Art;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace KickDuel.Desktop.Window;

/// <summary>
/// The game's icon, painted by <see cref="AppIconPainter"/>: handed to the window at a few sizes (the
/// desktop picks the one that fits, so small ones stay crisp), or saved as a PNG for a launch entry.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The size of the icon file a launch entry names.</summary>
    public const int FileSize = 256;

    /// <summary>The sizes the window offers; the largest also serves docks and task switchers.</summary>
    public static readonly int[] WindowSizes = [32, 64, 128];

    /// <summary>Gives the open window its icon.</summary>
    public static unsafe void Apply()
    {
        var pictures = WindowSizes.Select(AppIconPainter.Paint).ToArray();
        var handles = pictures.Select(p => GCHandle.Alloc(p.Rgba, GCHandleType.Pinned)).ToArray();
        try
        {
            // The window copies the pixels before the call returns.
            var images = stackalloc Image[pictures.Length];
            for (var i = 0; i < pictures.Length; i++)
            {
                images[i] = View(pictures[i], (void*)handles[i].AddrOfPinnedObject());
            }

            SetWindowIcons(images, pictures.Length);
        }
        finally
        {
            foreach (var handle in handles)
            {
                handle.Free();
            }
        }
    }

    /// <summary>Writes the icon as a PNG (no window needed); false when it could not be written.</summary>
    public static unsafe bool Save(string path, int size = FileSize)
    {
        var picture = AppIconPainter.Paint(size);
        SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* pixels = picture.Rgba)
        {
            return ExportImage(View(picture, pixels), path) && File.Exists(path);
        }
    }

    /// <summary>A raylib image over the picture's own pixels, not a copy: valid while they stay pinned.</summary>
    private static unsafe Image View(Picture picture, void* pixels) => new()
    {
        Data = pixels,
        Width = picture.Width,
        Height = picture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
