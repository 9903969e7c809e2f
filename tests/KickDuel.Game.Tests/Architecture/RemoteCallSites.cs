using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Tests.Architecture;

/// <summary>
/// Every remote call a type sends, read from its compiled code: the name, the sending type and the
/// types of the arguments, and whether a handler of the sender's object would take it.
/// </summary>
internal static class RemoteCallSites
{
    private static readonly MethodInfo s_callRemote = typeof(NetView).GetMethod(nameof(NetView.CallRemote))!;
    private static readonly MethodInfo s_callSealed = typeof(NetView).GetMethod(nameof(NetView.CallSealed))!;

    /// <summary>One send: <see cref="Name"/> is null when the name is not a constant; an argument type is null when it cannot be told.</summary>
    internal sealed record Site(string Where, Type Sender, string? Name, Type?[] Args)
    {
        public override string ToString() => $"{Where}: '{Name ?? "?"}'({string.Join(", ", Args.Select(a => a?.Name ?? "?"))})";
    }

    public static List<Site> In(IEnumerable<Type> types)
    {
        var sites = new List<Site>();
        foreach (var type in types)
        {
            const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.GetMethodBody() is { } body)
                {
                    ReadMethod(method, body, sites);
                }
            }
        }

        return sites;
    }

    /// <summary>What is wrong with a send, or null: every name needs a handler on the sender whose parameters take the arguments.</summary>
    public static string? Fault(Site site)
    {
        if (site.Name is null)
        {
            return $"{site}: the name is not a constant";
        }

        var args = new CallArg[site.Args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            if (site.Args[i] is not { } t || RemoteCallTable.Handler.KindOf(t) is not { } kind)
            {
                return $"{site}: argument {i} cannot travel";
            }

            args[i] = kind switch
            {
                CallArgKind.Bool => CallArg.Of(false),
                CallArgKind.Int => CallArg.Of(0),
                CallArgKind.Float => CallArg.Of(0f),
                CallArgKind.String => CallArg.Of(string.Empty),
                _ => CallArg.Of(default(Vec3)),
            };
        }

        var table = RemoteCallTable.For(site.Sender);
        return !table.HasName(site.Name) ? $"{site}: {site.Sender.Name} has no [RemoteCall] handler of that name"
            : table.Find(site.Name, args) is null ? $"{site}: no handler {site.Sender.Name}.{site.Name} takes these arguments"
            : null;
    }

    private static void ReadMethod(MethodBase method, MethodBody body, List<Site> sites)
    {
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } g ? g.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var code = ILReader.Decode(body.GetILAsByteArray()!);
        for (var c = 0; c < code.Count; c++)
        {
            if ((code[c].Op != OpCodes.Call && code[c].Op != OpCodes.Callvirt)
                || module.ResolveMethod(code[c].Operand, typeArgs, methodArgs) is not MethodInfo callee
                || (callee != s_callRemote && callee != s_callSealed))
            {
                continue;
            }

            // An iterator's or a lambda's code sits in a generated type or method named after the source method.
            var sourceName = method.Name;
            var sender = method.DeclaringType!;
            while (sender.IsDefined(typeof(CompilerGeneratedAttribute)) && sender.DeclaringType is { } outer)
            {
                sourceName = sender.Name;
                sender = outer;
            }

            if (sourceName.StartsWith('<') && sourceName.IndexOf('>', StringComparison.Ordinal) is > 1 and var close)
            {
                sourceName = sourceName[1..close];
            }

            var (args, arrayStart) = ReadArgs(code, c, Resolve);
            var where = $"{sender.Name}.{sourceName}";

            // Before the arguments: the name, then the target or key (one load, or an instance field read).
            var k = arrayStart - 1;
            k -= k > 0 && code[k].Op == OpCodes.Ldfld ? 2 : 1;
            var name = k >= 0 && code[k].Op == OpCodes.Ldstr ? module.ResolveString(code[k].Operand) : null;
            sites.Add(new Site(where, sender, name, args));
        }

        Type? Resolve(ILReader.Instruction ins)
        {
            var op = ins.Op;
            if (op == OpCodes.Ldstr)
            {
                return typeof(string);
            }

            if (op == OpCodes.Box || op == OpCodes.Castclass || op == OpCodes.Isinst)
            {
                return module.ResolveType(ins.Operand, typeArgs, methodArgs);
            }

            if (op == OpCodes.Ldfld || op == OpCodes.Ldsfld)
            {
                return module.ResolveField(ins.Operand, typeArgs, methodArgs)?.FieldType;
            }

            if (op == OpCodes.Call || op == OpCodes.Callvirt)
            {
                return (module.ResolveMethod(ins.Operand, typeArgs, methodArgs) as MethodInfo)?.ReturnType;
            }

            if (LocalIndex(op, ins.Operand) is { } local)
            {
                return body.LocalVariables[local].LocalType;
            }

            if (ArgIndex(op, ins.Operand) is { } arg)
            {
                var ps = method.GetParameters();
                return method.IsStatic ? ps[arg].ParameterType : arg == 0 ? method.DeclaringType : ps[arg - 1].ParameterType;
            }

            return null;
        }
    }

    /// <summary>The argument types of the params array passed to the call at <paramref name="c"/>, and where the array's code starts.</summary>
    private static (Type?[] Args, int Start) ReadArgs(List<ILReader.Instruction> code, int c, Func<ILReader.Instruction, Type?> typeOf)
    {
        if (code[c - 1].Op == OpCodes.Call && typeOf(code[c - 1]) == typeof(object[]))
        {
            return ([], c - 1);   // Array.Empty<object>()
        }

        var n = c - 1;
        while (n >= 0 && code[n].Op != OpCodes.Newarr)
        {
            n--;
        }

        // The array is filled one element at a time: dup, index, value, stelem.ref.
        var args = new List<Type?>();
        var i = n + 1;
        while (i < c)
        {
            var end = i;
            while (end < c && code[end].Op != OpCodes.Stelem_Ref)
            {
                end++;
            }

            args.Add(end < c && end - i >= 3 && code[i].Op == OpCodes.Dup ? typeOf(code[end - 1]) : null);
            i = end + 1;
        }

        return ([.. args], n - 1);
    }

    private static int? LocalIndex(OpCode op, int operand) =>
        op == OpCodes.Ldloc_0 ? 0 : op == OpCodes.Ldloc_1 ? 1 : op == OpCodes.Ldloc_2 ? 2 : op == OpCodes.Ldloc_3 ? 3
        : op == OpCodes.Ldloc_S || op == OpCodes.Ldloc ? operand : null;

    private static int? ArgIndex(OpCode op, int operand) =>
        op == OpCodes.Ldarg_0 ? 0 : op == OpCodes.Ldarg_1 ? 1 : op == OpCodes.Ldarg_2 ? 2 : op == OpCodes.Ldarg_3 ? 3
        : op == OpCodes.Ldarg_S || op == OpCodes.Ldarg ? operand : null;
}
