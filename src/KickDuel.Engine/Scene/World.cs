/*
 * Holds the root objects and a flattened list of behaviours that both the type lookups and the
 * hook passes read. Changes to the tree only set a dirty flag, and the next reader of the list
 * rebuilds it, so many edits cost one rebuild. Requested destructions wait in two queues until
 * FlushDestroyed, while a screen change destroys its roots directly and then flushes.
 */
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Scene;

/// <summary>
/// The objects of one device and the hook passes over them. The pass order is a flat list in tree
/// order, rebuilt only when the tree changes, so a steady frame allocates nothing.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Behaviour> _order = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Behaviour> _behaviourDestroyQueue = [];
    /// <summary>
    /// Scratch copy of the order for the pass in progress; it grows when the order outgrows it and
    /// is reused between passes.
    /// </summary>
    private Behaviour[] _pass = new Behaviour[64];
    private bool _orderDirty;

    internal World(DeviceContext device)
    {
        Device = device;
    }

    public DeviceContext Device { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Behaviours in tree order (rebuilt when the tree changed).</summary>
    public IReadOnlyList<Behaviour> Ordered
    {
        // Rebuilding refills this same list, so a loop over it breaks if its body changes the tree
        // and then reads the order again.
        get
        {
            RebuildOrderIfDirty();
            return _order;
        }
    }

    public int ObjectCount
    {
        // Walks the tree on each read; objects whose destruction is only requested still count
        // until they are removed.
        get
        {
            var n = 0;
            foreach (var root in _roots)
            {
                n += CountSubtree(root);
            }

            return n;
        }
    }

    public T? FindFirst<T>()
        where T : class
    {
        foreach (var b in Ordered)
        {
            if (b is T t && b.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller that reuses one must empty it first.
    /// </summary>
    public void FindAll<T>(List<T> into)
        where T : class
    {
        foreach (var b in Ordered)
        {
            if (b is T t && b.IsAlive)
            {
                into.Add(t);
            }
        }
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindInSubtree(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        _orderDirty = true;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        _orderDirty = true;
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    /// <summary>
    /// Visits the whole subtree because a change of flag or parent on one object can alter
    /// ActiveInHierarchy for everything below it.
    /// </summary>
    internal void RefreshActivation(SceneObject obj)
    {
        foreach (var b in obj.Behaviours)
        {
            b.RefreshEnabledState();
        }

        foreach (var child in obj.Children)
        {
            RefreshActivation(child);
        }
    }

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    internal void QueueDestroy(Behaviour behaviour) => _behaviourDestroyQueue.Add(behaviour);

    /// <summary>Carries out the destructions requested during the frame.</summary>
    internal void FlushDestroyed()
    {
        // Count is read again on each turn, so a request queued during this loop is carried out in
        // the same flush. An object queued twice, as after a change of parent, does no harm:
        // DestroyNow returns early the second time.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            _destroyQueue[i].DestroyNow();
        }

        _destroyQueue.Clear();
        for (var i = 0; i < _behaviourDestroyQueue.Count; i++)
        {
            _behaviourDestroyQueue[i].DestroyNow();
        }

        _behaviourDestroyQueue.Clear();
    }

    /// <summary>Destroys at once every object not marked to survive screen changes.</summary>
    internal void DestroyScreenObjects()
    {
        // Runs backwards because DestroyNow takes the root out of this list.
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            // One destruction may remove several roots: if the list shrinks from 3 to 1 at index
            // 2, index 1 no longer exists and is skipped.
            if (i < _roots.Count && !_roots[i].SurvivesScreenChange)
            {
                _roots[i].DestroyNow();
            }
        }

        // Kept roots were passed over above, so requests already queued for them or their children
        // are carried out here.
        FlushDestroyed();
    }

    private static int CountSubtree(SceneObject obj)
    {
        var n = 1;
        foreach (var child in obj.Children)
        {
            n += CountSubtree(child);
        }

        return n;
    }

    /// <summary>
    /// Tests an object before its children, so a match nearer the top of a branch wins; a doomed
    /// object is passed over.
    /// </summary>
    private static SceneObject? FindInSubtree(SceneObject obj, string name)
    {
        if (obj.Name == name && obj.IsAlive)
        {
            return obj;
        }

        foreach (var child in obj.Children)
        {
            var found = FindInSubtree(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void RebuildOrderIfDirty()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        _order.Clear();
        foreach (var root in _roots)
        {
            AppendSubtree(root);
        }
    }

    private void AppendSubtree(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // An object's own behaviours come before those of its children, so parents get their hooks
        // first and siblings follow in child order.
        foreach (var b in obj.Behaviours)
        {
            _order.Add(b);
        }

        foreach (var child in obj.Children)
        {
            AppendSubtree(child);
        }
    }
}
