using KickDuel.Engine.Services;

namespace KickDuel.Engine.Hosting;

/// <summary>
/// The platform services of a device. The window's device uses the user's folders; a headless device
/// gets a private folder of its own (see <see cref="UseFolders"/>) so tests never touch the user's files.
/// </summary>
public sealed partial class DeviceContext
{
    private SettingsStore? _settings;
    private DataFolder? _data;
    private ISecureStore? _secure;
    private HttpService? _http;
    private RandomSource? _random;
    private Browser? _browser;
    private DeviceId? _deviceId;
    private DeepLinkInbox? _deepLinks;

    public SettingsStore Settings
    {
        get => _settings ??= SettingsStore.ForUser();
        set => _settings = value;
    }

    public DataFolder Data
    {
        get => _data ??= DataFolder.ForUser();
        set => _data = value;
    }

    public ISecureStore Secure
    {
        get => _secure ??= SecureStore.ForUser(Data);
        set => _secure = value;
    }

    public HttpService Http
    {
        get => _http ??= new HttpService(Dispatcher);
        set => _http = value;
    }

    public RandomSource Random
    {
        get => _random ??= new RandomSource();
        set => _random = value;
    }

    public Browser Browser
    {
        get => _browser ??= new Browser(["kickduel"]);
        set => _browser = value;
    }

    public DeviceId DeviceId
    {
        get => _deviceId ??= new DeviceId(Data);
        set => _deviceId = value;
    }

    public Reachability Reachability { get; set; } = new();

    /// <summary>Links through which the game was opened, and whether a URL scheme has a handler.</summary>
    public DeepLinkInbox DeepLinks
    {
        get => _deepLinks ??= new DeepLinkInbox();
        set => _deepLinks = value;
    }

    /// <summary>
    /// Settings, data and secrets in one folder of the caller's (a headless device, a test). The folder
    /// is made by the first write, so devices that store nothing leave nothing behind.
    /// </summary>
    public void UseFolders(string root)
    {
        _settings = new SettingsStore(Path.Combine(root, "config", SettingsStore.FileName));
        _data = new DataFolder(Path.Combine(root, "data"));
        _secure = new FileSecureStore(_data);
    }
}
