using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;

namespace KickDuel.Engine.Scene;

/// <summary>
/// A component attached to a <see cref="SceneObject"/>. Hook order, per behaviour:
/// <list type="number">
/// <item><see cref="OnCreated"/> when attached (even on an inactive object), then <see cref="OnEnabled"/> if it is active.</item>
/// <item><see cref="OnFirstRun"/> once, before its first active frame and after every object built with it exists;
/// parents before children, in tree order.</item>
/// <item>Each frame: <see cref="FixedStep"/> zero or more times (0.02 s each), then <see cref="OnFrame"/>; then sequences resume.</item>
/// <item><see cref="OnEnabled"/>/<see cref="OnDisabled"/> when it starts or stops getting hooks (its flag, or an object flag up the tree).</item>
/// <item><see cref="OnDisabled"/> (if active) and <see cref="OnDestroyed"/> when its object is destroyed, at the end of the frame.</item>
/// </list>
/// Hooks run in tree order: roots in creation order, each object's behaviours in attach order, then its children.
/// A behaviour gets no frame or step hooks while disabled or while its object is not active in the hierarchy.
/// Its sequences end when it stops getting hooks or is destroyed. None of the base hooks do anything:
/// overrides need not call them.
/// </summary>
public abstract class Behaviour
{
    private SceneObject? _object;
    private bool _enabled = true;
    private List<Sequence>? _sequences;
    private bool _destroyRequested;

    public SceneObject Object => _object ?? throw new InvalidOperationException("Behaviour is not attached.");

    public string Name => Object.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshEnabledState();
        }
    }

    /// <summary>Enabled and its object active in the hierarchy: it gets hooks.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && Object.ActiveInHierarchy;

    /// <summary>False from the moment its own or its object's destruction was requested.</summary>
    public bool IsAlive => _object is { IsAlive: true } && !IsDestroyed && !_destroyRequested;

    public bool IsDestroyed { get; private set; }

    internal bool FirstRunDone { get; set; }

    internal bool PartsChecked { get; set; }

    internal bool HooksOn { get; private set; }

    internal bool HasSequences => _sequences is { Count: > 0 };

    protected DeviceContext Device => Object.World.Device;

    protected FrameTime Time => Object.World.Device.Time;

    public virtual void OnCreated()
    {
    }

    public virtual void OnFirstRun()
    {
    }

    public virtual void OnFrame()
    {
    }

    public virtual void FixedStep()
    {
    }

    public virtual void OnEnabled()
    {
    }

    public virtual void OnDisabled()
    {
    }

    public virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// A part found through a locator or a service, to be kept in a field when the behaviour first runs
    /// rather than looked up each frame. A missing one is logged as a missing required part; the code then
    /// reads the field as present, so a fault shows in the log at once instead of quietly doing nothing.
    /// </summary>
    protected T Require<T>(T? part, string name)
        where T : class
    {
        if (RequiredParts.IsMissing(part))
        {
            RequiredParts.Report(this, name);
        }

        return part!;
    }

    /// <summary>Starts a sequence; it runs to its first wait at once. Refused (logged) while the behaviour gets no hooks.</summary>
    public Sequence StartSequence(IEnumerator steps)
    {
        var sequence = new Sequence(this, steps);
        if (!IsActiveAndEnabled)
        {
            Log.Warning(GetType().Name, $"sequence not started: '{Name}' is inactive");
            sequence.Stop();
            return sequence;
        }

        (_sequences ??= []).Add(sequence);
        Object.World.Device.Sequences.Start(sequence);
        return sequence;
    }

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        if (_sequences is null)
        {
            return;
        }

        for (var i = _sequences.Count - 1; i >= 0; i--)
        {
            _sequences[i].Stop();
        }

        _sequences.Clear();
    }

    internal void ForgetSequence(Sequence sequence) => _sequences?.Remove(sequence);

    /// <summary>Detaches and destroys just this behaviour at the end of the frame.</summary>
    public void DestroyBehaviour()
    {
        if (_object is null || IsDestroyed || _destroyRequested)
        {
            return;
        }

        _destroyRequested = true;
        _object.World.QueueDestroy(this);
    }

    internal void Bind(SceneObject obj)
    {
        if (_object is not null)
        {
            throw new InvalidOperationException("Behaviour is already attached.");
        }

        _object = obj;
    }

    internal void RunCreated() => Guard(nameof(OnCreated), OnCreated);

    internal void RefreshEnabledState()
    {
        var on = IsActiveAndEnabled;
        if (on == HooksOn)
        {
            return;
        }

        HooksOn = on;
        if (on)
        {
            Guard(nameof(OnEnabled), OnEnabled);
        }
        else
        {
            StopAllSequences();
            Guard(nameof(OnDisabled), OnDisabled);
        }
    }

    internal void RunDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (HooksOn)
        {
            HooksOn = false;
            StopAllSequences();
            Guard(nameof(OnDisabled), OnDisabled);
        }

        StopAllSequences();
        IsDestroyed = true;
        Guard(nameof(OnDestroyed), OnDestroyed);
    }

    internal void DestroyNow()
    {
        RunDestroyed();
        _object?.RemoveBehaviour(this);
    }

    /// <summary>A failing hook is logged and does not stop the rest of the frame.</summary>
    internal void Guard(string hook, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error(GetType().Name, $"{hook} failed on '{_object?.Name}': {e}");
        }
    }
}
