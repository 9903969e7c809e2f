/*
 * Holds callbacks in the order they were added and hands each the same value on Invoke. A
 * listener's exception is caught and logged, so it reaches neither the caller nor the listeners
 * after it.
 */
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Ui;

/// <summary>An ordered list of actions taking a value (value-changed and submit lists); as <see cref="ActionList"/>.</summary>
public sealed class ActionList<T>
{
    private readonly List<Action<T>> _actions = [];

    public int Count => _actions.Count;

    public void AddListener(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Add(action);
    }

    public void RemoveListener(Action<T> action) => _actions.RemoveAll(a => a == action);

    public void RemoveAllListeners() => _actions.Clear();

    public void Invoke(T value)
    {
        if (_actions.Count == 0)
        {
            return;
        }

        // Runs over a copy, because a listener changing the live list would make its enumeration
        // throw.
        foreach (var action in _actions.ToArray())
        {
            try
            {
                action(value);
            }
            catch (Exception e)
            {
                Log.Error(nameof(ActionList), $"listener failed: {e}");
            }
        }
    }
}
