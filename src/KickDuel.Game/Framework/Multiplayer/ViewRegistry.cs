/*
 * Maps wire ids to the networked objects of one device, so that incoming traffic can find its
 * target. Spawned objects sit under positive or server-given ids and screen objects under negated
 * ones, as NetView.ViewId computes them.
 */
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>The device's networked objects by wire id.</summary>
internal sealed class ViewRegistry
{
    private readonly Dictionary<int, NetView> _views = [];
    private readonly List<NetView> _owned = [];

    public int Count => _views.Count;

    public void Register(NetView view)
    {
        // Zero means the view has neither a spawn id nor a screen id yet.
        if (view.ViewId == 0)
        {
            return;
        }

        if (_views.TryGetValue(view.ViewId, out var other) && other != view && other.Exists())
        {
            Engine.Hosting.Log.Warning(nameof(ViewRegistry), $"view id {view.ViewId} of '{view.Name}' replaces '{other.Name}'");
        }

        _views[view.ViewId] = view;
    }

    public void Unregister(NetView view)
    {
        // Removes the entry only if this view still holds it, so a replaced view cannot evict its
        // successor. The id must not have changed since Register.
        if (view.ViewId != 0 && _views.TryGetValue(view.ViewId, out var held) && held == view)
        {
            _views.Remove(view.ViewId);
        }
    }

    public NetView? Find(int viewId) =>
        _views.TryGetValue(viewId, out var view) && view.Exists() ? view : null;

    /// <summary>Spawned views, for leaving a room; the list is reused.</summary>
    public List<NetView> Spawned()
    {
        // Spawned and All fill the same list, so a result lasts only until the next call of
        // either.
        _owned.Clear();
        foreach (var view in _views.Values)
        {
            if (view.SpawnId != 0)
            {
                _owned.Add(view);
            }
        }

        return _owned;
    }

    /// <summary>Every live view, for the state streams; the list is reused.</summary>
    public List<NetView> All()
    {
        _owned.Clear();
        foreach (var view in _views.Values)
        {
            if (view.Exists())
            {
                _owned.Add(view);
            }
        }

        return _owned;
    }
}
