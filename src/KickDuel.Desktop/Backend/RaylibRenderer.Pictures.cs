/*
 * Draws engine pictures from textures that are uploaded on first use and cached by picture
 * reference. DrawPicture goes through TextureOf, which creates or refreshes the texture and stamps
 * it with the current frame. SweepPictures compares that stamp with the frame counter to unload
 * idle textures, and UnloadPictures releases whatever is left.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = KickDuel.Engine.Graphics.Color;

namespace KickDuel.Desktop.Backend;

internal sealed partial class RaylibRenderer
{
    /// <summary>A picture not drawn for this many frames gives its texture back (and is no longer held).</summary>
    internal const int PictureIdleFrames = 600;

    private readonly Dictionary<Picture, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _idle = [];

    internal int TextureCount => _textures.Count;

    public void DrawPicture(Picture picture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint)
    {
        var texture = TextureOf(picture);

        // Raylib places the origin point at dest's position; ours is measured from dest's top-left.
        var placed = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        DrawTexturePro(texture, source.ToRaylib(), placed, origin, rotation, tint.ToRaylib());
    }

    private Texture2D TextureOf(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var up))
        {
            // Version is the only sign of a change, so pixels edited without a new Version leave
            // the old picture on screen.
            if (up.Version != picture.Version)
            {
                UpdateTexture(up.Texture, picture.Rgba);
            }

            _textures[picture] = up with { Version = picture.Version, LastFrame = _frame };
            return up.Texture;
        }

        // The blank image only sets the texture's size and four-byte pixel format; UpdateTexture
        // then overwrites it, reading Width × Height × 4 bytes from Rgba.
        var image = GenImageColor(picture.Width, picture.Height, Raylib_cs.Color.Blank);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        UpdateTexture(texture, picture.Rgba);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[picture] = new Uploaded(texture, picture.Version, _frame);
        return texture;
    }

    private void SweepPictures()
    {
        // Scans only on multiples of 120. Called once a frame, it drops a picture last drawn at
        // frame 100 at frame 720, since at 600 it has been idle for just 500.
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var (picture, up) in _textures)
        {
            if (_frame - up.LastFrame > PictureIdleFrames)
            {
                _idle.Add(picture);
            }
        }

        foreach (var picture in _idle)
        {
            UnloadTexture(_textures[picture].Texture);
            _textures.Remove(picture);
        }

        _idle.Clear();
    }

    private void UnloadPictures()
    {
        foreach (var up in _textures.Values)
        {
            UnloadTexture(up.Texture);
        }

        _textures.Clear();
    }

    private readonly record struct Uploaded(Texture2D Texture, int Version, long LastFrame);
}
