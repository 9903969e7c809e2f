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
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.IsEnum)
                {
                    continue;
                }

                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || field.IsDefined(typeof(ProcessWideAttribute)))
                    {
                        continue;
                    }

                    if (!field.IsInitOnly || HoldsMutableContents(field.FieldType))
                    {
                        offenders.Add($"{type.FullName}.{field.Name}");
                    }
                }
            }
        }

        Assert.True(offenders.Count == 0, "Mutable process-wide statics (move them into a DeviceSlot):\n" + string.Join("\n", offenders));
    }

    private static bool HoldsMutableContents(Type type) =>
        type.IsArray
        || (typeof(ICollection).IsAssignableFrom(type) && !type.Namespace!.StartsWith("System.Collections.Immutable", StringComparison.Ordinal))
        || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>) && !type.Name.StartsWith("Frozen", StringComparison.Ordinal) && !type.Name.StartsWith("Immutable", StringComparison.Ordinal))
        || type == typeof(System.Text.StringBuilder);
}
