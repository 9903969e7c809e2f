/*
 * Builds, once per behaviour type, a lookup from method name to the marked methods that a remote
 * call may run. For hands out the shared table, Find picks the overload whose parameter kinds
 * match the arguments, and the Handler it returns turns those arguments into real values and
 * invokes the method by reflection. A table does not change once built, so one instance serves all
 * objects of its type.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using KickDuel.Engine.Hosting;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>The remote-call handlers of one behaviour type: the methods marked <see cref="RemoteCallAttribute"/>, by name.</summary>
internal sealed class RemoteCallTable
{
    [ProcessWide("a cache of type metadata, the same for every device")]
    private static readonly ConcurrentDictionary<Type, RemoteCallTable> s_tables = new();

    private readonly Dictionary<string, Handler[]> _byName;

    private RemoteCallTable(Type type)
    {
        // Inherited private methods are not returned by this reflection query, so a handler
        // declared in a base class must be at least protected to be reachable. An override counts
        // as marked when its base method is, and DistinctBy keeps one entry per virtual method.
        // Names match by exact case.
        _byName = type
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.IsDefined(typeof(RemoteCallAttribute), inherit: true))
            .Select(Handler.TryCreate)
            .OfType<Handler>()
            .GroupBy(h => h.Method.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.DistinctBy(h => h.Method.GetBaseDefinition()).ToArray(), StringComparer.Ordinal);
    }

    /// <summary>
    /// Threads racing on a new type may each build a table, but one is stored and returned to all
    /// of them.
    /// </summary>
    public static RemoteCallTable For(Type type) => s_tables.GetOrAdd(type, static t => new RemoteCallTable(t));

    /// <summary>
    /// True even when no overload fits the arguments, which tells an unknown name from a mismatched
    /// call.
    /// </summary>
    public bool HasName(string name) => _byName.ContainsKey(name);

    /// <summary>The handler of that name whose parameters fit the arguments, or none.</summary>
    public Handler? Find(string name, IReadOnlyList<CallArg> args)
    {
        if (!_byName.TryGetValue(name, out var handlers))
        {
            return null;
        }

        foreach (var h in handlers)
        {
            if (h.Fits(args))
            {
                return h;
            }
        }

        return null;
    }

    internal sealed class Handler
    {
        private readonly CallArgKind[] _kinds;
        private readonly bool _takesInfo;

        private Handler(MethodInfo method, CallArgKind[] kinds, bool takesInfo)
        {
            Method = method;
            _kinds = kinds;
            _takesInfo = takesInfo;
        }

        public MethodInfo Method { get; }

        /// <summary>
        /// Turns a signature into the kinds expected on the wire: (int, Vector3, CallInfo) gives
        /// the kinds Int and Vector with takesInfo true. A CallInfo anywhere but last counts as an
        /// unsupported type, so the method is logged and left out of the table.
        /// </summary>
        public static Handler? TryCreate(MethodInfo method)
        {
            var ps = method.GetParameters();
            var takesInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(CallInfo);
            var kinds = new CallArgKind[takesInfo ? ps.Length - 1 : ps.Length];
            for (var i = 0; i < kinds.Length; i++)
            {
                var kind = KindOf(ps[i].ParameterType);
                if (kind is null)
                {
                    Log.Error(nameof(RemoteCallTable), $"{method.DeclaringType?.Name}.{method.Name}: parameter type {ps[i].ParameterType.Name} cannot travel");
                    return null;
                }

                kinds[i] = kind.Value;
            }

            return new Handler(method, kinds, takesInfo);
        }

        public static CallArgKind? KindOf(Type t) =>
            t == typeof(bool) ? CallArgKind.Bool
            : t == typeof(int) ? CallArgKind.Int
            : t == typeof(float) ? CallArgKind.Float
            : t == typeof(string) ? CallArgKind.String
            : t == typeof(Vector3) ? CallArgKind.Vector
            : null;

        /// <summary>
        /// Count and kinds must match exactly, with no conversion: an Int argument does not fit a
        /// float parameter.
        /// </summary>
        public bool Fits(IReadOnlyList<CallArg> args)
        {
            if (args.Count != _kinds.Length)
            {
                return false;
            }

            for (var i = 0; i < args.Count; i++)
            {
                if (args[i].Kind != _kinds[i])
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Expects arguments that passed Fits, since they are read by position without another
        /// check. An exception thrown by the handler reaches the caller wrapped in a
        /// TargetInvocationException.
        /// </summary>
        public void Invoke(object target, IReadOnlyList<CallArg> args, CallInfo info)
        {
            var values = new object?[_kinds.Length + (_takesInfo ? 1 : 0)];
            for (var i = 0; i < _kinds.Length; i++)
            {
                values[i] = args[i].Kind == CallArgKind.Vector
                    ? new Vector3(args[i].AsVector.X, args[i].AsVector.Y, args[i].AsVector.Z)
                    : args[i].Value;
            }

            if (_takesInfo)
            {
                values[^1] = info;
            }

            Method.Invoke(target, values);
        }
    }
}
