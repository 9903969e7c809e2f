using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Scene;

/// <summary>
/// A node of a device's object tree: name, parent, children, transform, active flag and behaviours.
/// Created in the current device. A destroyed object reads as none: test <see cref="IsAlive"/>
/// (or <see cref="SceneObjectExtensions.Exists"/>) on every reference kept across frames.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Behaviour> _behaviours = [];
    private bool _activeSelf = true;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        World = DeviceContext.Current.World;
        if (parent is not null)
        {
            SetParent(parent);
        }
        else
        {
            World.AddRoot(this);
        }
    }

    public string Name { get; set; }

    public World World { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>False once destroyed, from the moment destruction of it or of an object above it was requested.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyRequested;

    public bool IsDestroyed { get; private set; }

    internal bool DestroyRequested { get; private set; }

    /// <summary>Kept when a screen is loaded (moved to the root when marked).</summary>
    public bool SurvivesScreenChange { get; private set; }

    /// <summary>The object's own flag ("shown").</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Itself and all its parents are active: only then do its behaviours get hooks.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Parent is null || Parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        World.RefreshActivation(this);
    }

    public void KeepAcrossScreens()
    {
        if (Parent is not null)
        {
            SetParent(null);
        }

        SurvivesScreenChange = true;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        // Doomed with its old parent: it still goes at the end of the frame, wherever it moves.
        if (DestroyRequested)
        {
            World.QueueDestroy(this);
        }

        var world = keepWorldPosition ? Position : default;
        if (Parent is null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            World.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }

        if (keepWorldPosition)
        {
            Position = world;
        }

        World.MarkOrderDirty();
        World.RefreshActivation(this);
    }

    public T AddBehaviour<T>()
        where T : Behaviour, new()
    {
        var behaviour = new T();
        Attach(behaviour);
        return behaviour;
    }

    public void Attach(Behaviour behaviour)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        }

        behaviour.Bind(this);
        _behaviours.Add(behaviour);
        World.MarkOrderDirty();
        behaviour.RunCreated();
        behaviour.RefreshEnabledState();
    }

    public T? GetBehaviour<T>()
        where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && b.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour)
        where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    /// <summary>Depth first over itself and its descendants.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetBehaviour<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void CollectBehavioursInChildren<T>(List<T> into)
        where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && b.IsAlive)
            {
                into.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.CollectBehavioursInChildren(into);
        }
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name && child.IsAlive)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame; it reads as none at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyRequested)
        {
            return;
        }

        MarkDestroyRequested();
        World.QueueDestroy(this);
    }

    // The whole subtree reads as none from the request on; marking it once keeps IsAlive a flag test.
    private void MarkDestroyRequested()
    {
        DestroyRequested = true;
        foreach (var child in _children)
        {
            child.MarkDestroyRequested();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        DestroyRequested = true;
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].DestroyNow();
        }

        foreach (var b in _behaviours)
        {
            b.RunDestroyed();
        }

        IsDestroyed = true;
        if (Parent is null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }

        World.MarkOrderDirty();
    }

    internal void RemoveBehaviour(Behaviour behaviour)
    {
        _behaviours.Remove(behaviour);
        World.MarkOrderDirty();
    }

    public override string ToString() => Name;
}
