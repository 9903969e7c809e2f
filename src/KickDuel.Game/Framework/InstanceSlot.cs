using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Framework;

/// <summary>
/// Which of the windows running on one installation this device is: 1 for the first, 2 for a second
/// window started while the first runs, and so on. Each holds a lock file in the data folder for as
/// long as it runs, so two windows of one installation never show the same nickname (which the room
/// would take for one account on two devices).
/// </summary>
internal static class InstanceSlot
{
    public const int MaxSlots = 8;

    private static readonly DeviceSlot<(int Slot, FileStream? Lock)> s_held = new();

    /// <summary>Lets go of the current device's slot (a device that ends before the process does).</summary>
    public static void Release()
    {
        s_held.Value.Lock?.Dispose();
        s_held.Value = default;
    }

    public static int Acquire(DeviceContext device)
    {
        if (s_held.Value.Slot > 0)
        {
            return s_held.Value.Slot;
        }

        var folder = device.Data.Path;
        for (var slot = 1; slot <= MaxSlots; slot++)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var held = new FileStream(Path.Combine(folder, $"instance{slot}.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                s_held.Value = (slot, held);
                return slot;
            }
            catch (IOException)
            {
                // Held by another window of this installation: try the next slot.
            }
            catch (UnauthorizedAccessException)
            {
                break;
            }
        }

        // No lock to be had: behave as the only window.
        s_held.Value = (1, null);
        return 1;
    }
}
