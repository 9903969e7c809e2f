using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Reflection;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Scene;

/// <summary>
/// The check of <see cref="RequiredAttribute"/> fields and of parts a behaviour resolves once through a
/// locator or a service. A missing part is one error line, <c>[Type] Object: required part name is missing</c>,
/// logged once per behaviour: the world checks each behaviour before its first run, and the screen manager
/// checks every behaviour of a screen right after building it (popups built hidden included).
/// </summary>
public static class RequiredParts
{
    /// <summary>What every missing-part line says, for tests and tools that look for them.</summary>
    public const string MARK = "required part";

    [ProcessWide("the required fields of a type are the same for every device; filled once per type")]
    private static readonly ConcurrentDictionary<Type, ImmutableArray<FieldInfo>> s_fields = new();

    /// <summary>None, a destroyed object, or a destroyed (or detached) behaviour.</summary>
    public static bool IsMissing(object? part) => part switch
    {
        null => true,
        Behaviour b => !b.IsAlive,
        SceneObject o => !o.IsAlive,
        _ => false,
    };

    /// <summary>The names of the fields a type declares required, its bases' included.</summary>
    public static IReadOnlyList<string> Declared(Type type) => [.. Fields(type).Select(f => f.Name)];

    /// <summary>The required fields of the behaviour that are missing now, by name; empty when it is fully wired.</summary>
    public static IReadOnlyList<string> Missing(Behaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        List<string>? missing = null;
        foreach (var field in Fields(behaviour.GetType()))
        {
            if (IsMissing(field.GetValue(behaviour)))
            {
                (missing ??= []).Add(field.Name);
            }
        }

        return missing is null ? [] : missing;
    }

    /// <summary>The error line for a missing part of a behaviour.</summary>
    public static void Report(Behaviour owner, string part)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Log.Error(owner.GetType().Name, $"{owner.Object.Name}: {MARK} {part} is missing");
    }

    /// <summary>Checks the behaviour's required fields the first time it is asked; later calls do nothing.</summary>
    internal static void CheckOnce(Behaviour behaviour)
    {
        if (behaviour.PartsChecked || !behaviour.IsAlive)
        {
            return;
        }

        behaviour.PartsChecked = true;
        foreach (var part in Missing(behaviour))
        {
            Report(behaviour, part);
        }
    }

    /// <summary>Checks every live behaviour of the world that was not checked yet, in tree order.</summary>
    internal static void CheckAll(World world)
    {
        var ordered = world.Ordered;
        for (var i = 0; i < ordered.Count; i++)
        {
            CheckOnce(ordered[i]);
        }
    }

    private static ImmutableArray<FieldInfo> Fields(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = ImmutableArray.CreateBuilder<FieldInfo>();
        for (var at = t; at is not null && at != typeof(Behaviour); at = at.BaseType)
        {
            foreach (var field in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(RequiredAttribute), inherit: false))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToImmutable();
    });
}
