using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Ui;

/// <summary>Wires the UI into a device: the canvas and its draw pass.</summary>
public static class UiSetup
{
    /// <summary>
    /// Appends the UI draw pass to the device's pipeline (once; later calls do nothing) and returns the
    /// canvas. Call it after the world pass is added, so widgets draw over the world.
    /// Pointer routing to widgets needs no set-up: the device's pointer router always does it.
    /// </summary>
    public static Canvas Install(DeviceContext device)
    {
        var canvas = Canvas.Of(device);
        if (!canvas.DrawPassInstalled)
        {
            device.Drawing.Add(new UiDrawPass());
            canvas.DrawPassInstalled = true;
        }

        return canvas;
    }
}
