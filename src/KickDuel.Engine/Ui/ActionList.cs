using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Ui;

/// <summary>
/// An ordered list of actions (a button's click list): <see cref="Invoke"/> runs them in the order they
/// were added. Listeners added or removed during a run take effect from the next run; a failing
/// listener is logged and the rest still run.
/// </summary>
public sealed class ActionList
{
    private readonly List<Action> _actions = [];

    public int Count => _actions.Count;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Add(action);
    }

    /// <summary>Removes every entry equal to the action (same method on the same target).</summary>
    public void RemoveListener(Action action) => _actions.RemoveAll(a => a == action);

    public void RemoveAllListeners() => _actions.Clear();

    public void Invoke()
    {
        if (_actions.Count == 0)
        {
            return;
        }

        foreach (var action in _actions.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error(nameof(ActionList), $"listener failed: {e}");
            }
        }
    }
}
