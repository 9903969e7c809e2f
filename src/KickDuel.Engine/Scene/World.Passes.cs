using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Scene;

public sealed partial class World
{
    /// <summary>Runs <see cref="Behaviour.OnFirstRun"/> for every active behaviour that has not had it.</summary>
    internal void RunFirstRuns()
    {
        // Objects created by a first run get theirs in the same pass (they are appended to the order).
        for (var guard = 0; guard < 8; guard++)
        {
            var count = Snapshot();
            var ranAny = false;
            for (var i = 0; i < count; i++)
            {
                var b = _pass[i];
                if (b.FirstRunDone || !b.IsActiveAndEnabled)
                {
                    continue;
                }

                b.FirstRunDone = true;
                ranAny = true;
                RequiredParts.CheckOnce(b);
                try
                {
                    b.OnFirstRun();
                }
                catch (Exception e)
                {
                    Log.Error(b.GetType().Name, $"OnFirstRun failed on '{b.Name}': {e}");
                }
            }

            Array.Clear(_pass, 0, count);
            if (!ranAny || !_orderDirty)
            {
                return;
            }
        }
    }

    internal void RunFixedStep() => RunHook(nameof(Behaviour.FixedStep), static b => b.FixedStep());

    internal void RunFrame() => RunHook(nameof(Behaviour.OnFrame), static b => b.OnFrame());

    /// <summary>One frame or step hook over every behaviour that has had its first run and gets hooks.</summary>
    private void RunHook(string hook, Action<Behaviour> call)
    {
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var b = _pass[i];
            if (!b.FirstRunDone || !b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Log.Error(b.GetType().Name, $"{hook} failed on '{b.Name}': {e}");
            }
        }

        Array.Clear(_pass, 0, count);
    }

    /// <summary>Copies the order into a reused array so hooks may change the tree while a pass runs.</summary>
    private int Snapshot()
    {
        RebuildOrderIfDirty();
        if (_pass.Length < _order.Count)
        {
            _pass = new Behaviour[Math.Max(_order.Count, _pass.Length * 2)];
        }

        _order.CopyTo(_pass);
        return _order.Count;
    }
}
