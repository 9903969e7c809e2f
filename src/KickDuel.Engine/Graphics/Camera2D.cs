using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// The orthographic view of the world: world units, y up, centred on its object's x/y.
/// <see cref="HalfHeight"/> world units fit between the centre and the top edge of the window,
/// whatever the window's size; the width follows the window's aspect. The camera's rotation is not used.
/// </summary>
public sealed class Camera2D : Behaviour
{
    private static readonly DeviceSlot<Camera2D?> s_main = new();

    private float _halfHeight = 5f;

    /// <summary>
    /// The device's main view: the one set explicitly while it is alive and active, otherwise the first
    /// active camera in tree order; none when the world has no active camera.
    /// </summary>
    public static Camera2D? Main
    {
        get
        {
            var main = s_main.Value;
            if (main is { IsActiveAndEnabled: true })
            {
                return main;
            }

            var world = DeviceContext.Current.World.Ordered;
            for (var i = 0; i < world.Count; i++)
            {
                if (world[i] is Camera2D { IsActiveAndEnabled: true } found)
                {
                    return found;
                }
            }

            return null;
        }

        set => s_main.Value = value;
    }

    /// <summary>The view's half-height in world units (the orthographic size); always positive.</summary>
    public float HalfHeight
    {
        get => _halfHeight;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The half-height must be a positive number.");
            }

            _halfHeight = value;
        }
    }

    public override void OnDestroyed()
    {
        if (s_main.Value == this)
        {
            s_main.Value = null;
        }
    }

    /// <summary>The world point at the centre of the window.</summary>
    public Vector2 Center => new(Object.Position.X, Object.Position.Y);

    /// <summary>Pixels per world unit in a window of the given height.</summary>
    public float PixelsPerUnit(float windowHeight) => windowHeight / (2f * _halfHeight);

    /// <summary>The view's half-width in world units for a window of the given size.</summary>
    public float HalfWidth(float windowWidth, float windowHeight) =>
        windowHeight <= 0 ? 0 : _halfHeight * windowWidth / windowHeight;

    public Vector2 WorldToScreen(Vector3 world, float windowWidth, float windowHeight) =>
        WorldToScreen(new Vector2(world.X, world.Y), windowWidth, windowHeight);

    /// <summary>Window pixels (y down) of a world point.</summary>
    public Vector2 WorldToScreen(Vector2 world, float windowWidth, float windowHeight)
    {
        var ppu = PixelsPerUnit(windowHeight);
        var c = Center;
        return new Vector2((windowWidth / 2f) + ((world.X - c.X) * ppu), (windowHeight / 2f) - ((world.Y - c.Y) * ppu));
    }

    /// <summary>The world point under a window pixel; z is the camera's own z. A zero-height window maps everything to the centre.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float windowWidth, float windowHeight)
    {
        var c = Center;
        if (windowHeight <= 0)
        {
            return new Vector3(c, Object.Position.Z);
        }

        var ppu = PixelsPerUnit(windowHeight);
        return new Vector3(c.X + ((screen.X - (windowWidth / 2f)) / ppu), c.Y - ((screen.Y - (windowHeight / 2f)) / ppu), Object.Position.Z);
    }

    /// <summary>Through the size of the device's current window.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var r = Device.Renderer;
        return WorldToScreen(world, r.Width, r.Height);
    }

    /// <summary>Through the size of the device's current window.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var r = Device.Renderer;
        return ScreenToWorld(screen, r.Width, r.Height);
    }

    /// <summary>The world to window-pixels transform (row vectors, as <see cref="Vector2.Transform(Vector2, Matrix3x2)"/> uses).</summary>
    public Matrix3x2 WorldToScreenMatrix(float windowWidth, float windowHeight)
    {
        var ppu = PixelsPerUnit(windowHeight);
        var c = Center;
        return Matrix3x2.CreateTranslation(-c.X, -c.Y)
            * Matrix3x2.CreateScale(ppu, -ppu)
            * Matrix3x2.CreateTranslation(windowWidth / 2f, windowHeight / 2f);
    }
}
