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

    /// <summary>
    /// Splits the world in two: the first pass keeps the layers below <see cref="SortingLayers.AboveUi"/>,
    /// and a pass appended now (call it after the UI is installed) draws that layer and above over the UI.
    /// Once; later calls return the same pass.
    /// </summary>
    public static WorldDrawPass InstallAboveUi(DeviceContext device)
    {
        var main = Install(device);
        foreach (var pass in device.Drawing.Passes)
        {
            if (pass is WorldDrawPass { MinLayer: SortingLayers.AboveUi } above)
            {
                return above;
            }
        }

        main.MaxLayer = SortingLayers.AboveUi - 1;
        var overlay = new WorldDrawPass { MinLayer = SortingLayers.AboveUi };
        device.Drawing.Add(overlay);
        return overlay;
    }
}
