using System.CodeDom.Compiler;
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Tests.Architecture;

/// <summary>Global state of the engine and the game lives in the device context, never in a process-wide static.</summary>
public sealed class ProcessWideStateTests
{
    [Fact]
    public void Engine_and_game_hold_no_mutable_static_state()
    {
        var offenders = new List<string>();
        foreach (var assembly in new[] { typeof(DeviceContext).Assembly, Assembly.Load(new AssemblyName("KickDuel.Game")) })
        {
            foreach (var type in assembly.GetTypes())
            {
                // Source-generated types (the regex generator's cached instances) are the generator's business.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.IsDefined(typeof(GeneratedCodeAttribute)) || type.IsEnum)
                {
                    continue;
                }

                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || field.IsDefined(typeof(ProcessWideAttribute)))
                    {
                        continue;
                    }

                    // The value's own type: a field of an abstract type may hold an immutable instance.
                    var held = field.IsInitOnly && !type.ContainsGenericParameters ? field.GetValue(null)?.GetType() ?? field.FieldType : field.FieldType;
                    if (!field.IsInitOnly || !IsImmutable(held, depth: 0))
                    {
                        offenders.Add($"{type.FullName}.{field.Name} ({field.FieldType.Name})");
                    }
                }
            }
        }

        Assert.True(offenders.Count == 0, "Mutable process-wide statics (move them into a DeviceSlot):\n" + string.Join("\n", offenders));
    }

    [Theory]
    [InlineData(typeof(int), true)]
    [InlineData(typeof(string), true)]
    [InlineData(typeof(DeviceSlot<List<int>>), true)]
    [InlineData(typeof(Func<int>), true)]
    [InlineData(typeof(int[]), false)]
    [InlineData(typeof(List<int>), false)]
    [InlineData(typeof(Dictionary<string, int>), false)]
    [InlineData(typeof(System.Text.StringBuilder), false)]
    [InlineData(typeof(Holder), false)]
    [InlineData(typeof(FrozenPoint), true)]
    [InlineData(typeof(System.Numerics.Vector2), true)]
    [InlineData(typeof(ListBox), false)]
    public void The_check_tells_mutable_types_from_immutable_ones(Type type, bool immutable) =>
        Assert.Equal(immutable, IsImmutable(type, depth: 0));

    /// <summary>Values that no code can change: simple values, per-device slots, delegates, and types whose fields are all read-only values of such types.</summary>
    private static bool IsImmutable(Type type, int depth)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(Type)
            || typeof(Delegate).IsAssignableFrom(type)
            || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(DeviceSlot<>))
            || type.Name.StartsWith("Frozen", StringComparison.Ordinal) || type.Name.StartsWith("Immutable", StringComparison.Ordinal))
        {
            return true;
        }

        if (type.IsArray || typeof(ICollection).IsAssignableFrom(type) || type.IsInterface || type.IsAbstract || depth > 4)
        {
            return false;
        }

        // A struct held in a read-only field cannot be changed in place; a class needs read-only fields.
        return type
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(f => (type.IsValueType || f.IsInitOnly) && (f.FieldType == type || IsImmutable(f.FieldType, depth + 1)));
    }

    private sealed class Holder
    {
        public int Count { get; set; }
    }

    private readonly struct ListBox(List<int> items)
    {
        public List<int> Items { get; } = items;
    }

    private sealed class FrozenPoint(int x)
    {
        public int X { get; } = x;
    }
}
