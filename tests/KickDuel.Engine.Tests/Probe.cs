/*
 * Records the hooks it receives as "tag:hook" entries, so tests can compare call order across
 * several objects that share one list. Tests attach it through On and may add work to OnFirstRun
 * and OnFrame by setting an action.
 */
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Tests;

/// <summary>A behaviour that writes every hook it gets into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "";

    public Action? OnFrameAction { get; set; }

    public Action? OnFirstRunAction { get; set; }

    public override void OnCreated() => Journal.Add($"{Tag}:created");

    public override void OnFirstRun()
    {
        // The entry is written before the action runs, so whatever the action logs comes after it.
        Journal.Add($"{Tag}:first");
        OnFirstRunAction?.Invoke();
    }

    public override void FixedStep() => Journal.Add($"{Tag}:step");

    public override void OnFrame()
    {
        Journal.Add($"{Tag}:frame");
        OnFrameAction?.Invoke();
    }

    public override void OnEnabled() => Journal.Add($"{Tag}:enabled");

    public override void OnDisabled() => Journal.Add($"{Tag}:disabled");

    public override void OnDestroyed() => Journal.Add($"{Tag}:destroyed");

    public static Probe On(SceneObject obj, string tag, List<string> journal)
    {
        // Tag and Journal are set before Attach, so even OnCreated writes to the right list.
        var probe = new Probe { Tag = tag, Journal = journal };
        obj.Attach(probe);
        return probe;
    }
}
