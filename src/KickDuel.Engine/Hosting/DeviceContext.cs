using KickDuel.Engine.Audio;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Sequences;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Hosting;


/// <summary>
/// Everything one device owns: its clock, frame time, dispatcher, objects, screens, sequences and
/// every global access point of the game (through <see cref="DeviceSlot{T}"/>). The window runs one
/// device; tests run two side by side on one thread and switch <see cref="Current"/> with <see cref="Enter"/>.
/// </summary>
public sealed class DeviceContext
{
    [ProcessWide("the device whose code is running on this thread")]
    [ThreadStatic]
    private static DeviceContext? t_current;

    [ProcessWide("slot ids are handed out once per slot field and mean the same on every device")]
    private static int s_slotCount;

    private object?[] _slots = new object?[32];
    private bool[] _slotSet = new bool[32];

    /// <param name="game">The game the device runs: its folders, secrets, device id and link scheme derive from it.</param>
    public DeviceContext(string name, IClock clock, GameIdentity game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Name = name;
        Clock = clock;
        Game = game;
        Time = new FrameTime();
        World = new World(this);
        Screens = new ScreenManager(this);
        Sequences = new SequenceRunner(this);
    }

    public static DeviceContext Current =>
        t_current ?? throw new InvalidOperationException("No device is current on this thread; enter one first.");

    public static DeviceContext? CurrentOrNull => t_current;

    public string Name { get; }

    public GameIdentity Game { get; }

    /// <summary>Put before each log line of this device; none in the window, the device name in headless runs of several devices.</summary>
    public string? LogTag { get; set; }

    public IClock Clock { get; }

    public FrameTime Time { get; }

    public Dispatcher Dispatcher { get; } = new();

    public World World { get; }

    public ScreenManager Screens { get; }

    public SequenceRunner Sequences { get; }

    /// <summary>Makes this device current until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = t_current;
        t_current = this;
        return new Scope(previous);
    }

    public void Run(Action action)
    {
        using var _ = Enter();
        action();
    }

    public T Run<T>(Func<T> action)
    {
        using var _ = Enter();
        return action();
    }

    internal static int AllocateSlotIndex() => Interlocked.Increment(ref s_slotCount) - 1;

    internal T GetSlot<T>(DeviceSlot<T> slot)
    {
        EnsureSlotCapacity(slot.Index);
        if (!_slotSet[slot.Index])
        {
            _slotSet[slot.Index] = true;
            _slots[slot.Index] = slot.CreateInitial();
        }

        return (T)_slots[slot.Index]!;
    }

    internal void SetSlot<T>(DeviceSlot<T> slot, T value)
    {
        EnsureSlotCapacity(slot.Index);
        _slotSet[slot.Index] = true;
        _slots[slot.Index] = value;
    }

    private void EnsureSlotCapacity(int index)
    {
        if (index < _slots.Length)
        {
            return;
        }

        var size = Math.Max(_slots.Length * 2, index + 1);
        Array.Resize(ref _slots, size);
        Array.Resize(ref _slotSet, size);
    }

    public readonly struct Scope(DeviceContext? previous) : IDisposable
    {
        public void Dispose() => t_current = previous;
    }

    // What the host plugs into a device: the backend behind drawing, input and sound.
    private PointerRouter? _pointer;

    public IRenderer Renderer { get; set; } = new NullRenderer();

    public IInputSource Input { get; set; } = new ScriptedInput();

    public IAudioBackend Audio { get; set; } = new NullAudio();

    /// <summary>The window's fullscreen mode; the window's host plugs in its own.</summary>
    public IWindowMode Window { get; set; } = new HeadlessWindowMode();

    public DrawPipeline Drawing { get; } = new();

    public PointerRouter Pointer => _pointer ??= new PointerRouter(this);

    // The platform services of a device, the portable ones by default: the user's folders of the game, the
    // encrypted secret file, a browser that opens nothing. The window's host plugs in the desktop's (keyring,
    // xdg-open, scheme handlers); a headless device gets a private folder of its own (see UseFolders) so tests
    // never touch the user's files.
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
        get => _settings ??= SettingsStore.ForUser(Game);
        set => _settings = value;
    }

    public DataFolder Data
    {
        get => _data ??= DataFolder.ForUser(Game);
        set => _data = value;
    }

    public ISecureStore Secure
    {
        get => _secure ??= new FileSecureStore(Data);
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
        get => _browser ??= new Browser([Game.Scheme]);
        set => _browser = value;
    }

    public DeviceId DeviceId
    {
        get => _deviceId ??= new DeviceId(Data, Game);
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
