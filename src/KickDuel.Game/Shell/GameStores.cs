using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Game.Shell;

/// <summary>
/// The stores of one device: settings, secure credentials and the data folder. <see cref="GameBoot"/>
/// installs them; each device has its own.
/// </summary>
public static class GameStores
{
    private static readonly DeviceSlot<SettingsStore?> s_settings = new();
    private static readonly DeviceSlot<ISecureStore?> s_secure = new();
    private static readonly DeviceSlot<DataFolder?> s_data = new();

    public static SettingsStore Settings
    {
        get => s_settings.Value ?? throw new InvalidOperationException("No settings store on this device; GameBoot.Install installs one.");
        set => s_settings.Value = value;
    }

    public static ISecureStore? SecureStore
    {
        get => s_secure.Value;
        set => s_secure.Value = value;
    }

    public static DataFolder? DataFolder
    {
        get => s_data.Value;
        set => s_data.Value = value;
    }

    public static bool HasSettings => s_settings.Value is not null;
}
