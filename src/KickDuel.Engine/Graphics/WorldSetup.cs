using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Graphics;

/// <summary>Wires world drawing into a device.</summary>
public static class WorldSetup
{
    /// <summary>
    /// Puts the world pass first in the device's pipeline (once; later calls return the same pass), so
    /// the UI, whenever it is installed, draws over the world.
    /// </summary>
    public static WorldDrawPass Install(DeviceContext device)
    {
        var existing = device.Drawing.Find<WorldDrawPass>();
        if (existing is not null)
        {
            return existing;
        }

        var pass = new WorldDrawPass();
        device.Drawing.Insert(0, pass);
        return pass;
    }
}
