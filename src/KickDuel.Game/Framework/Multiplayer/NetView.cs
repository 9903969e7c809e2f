using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>
/// The networked handle of an object. Objects built into a screen get a <see cref="SceneViewId"/> from
/// the layout (the same on both devices, <see cref="SpawnId"/> 0, owned by the room's master);
/// spawned objects get their id from the server and belong to the device that spawned them.
/// </summary>
public sealed class NetView : Behaviour
{
    private int _sceneViewId;

    /// <summary>0 for objects built into the screen.</summary>
    public int SpawnId { get; internal set; }

    /// <summary>Player id of the spawner; 0 for screen objects (they follow the master).</summary>
    public int OwnerId { get; internal set; }

    /// <summary>The layout's id for a screen object: a positive number unique on the screen.</summary>
    public int SceneViewId
    {
        get => _sceneViewId;
        set
        {
            if (SpawnId != 0)
            {
                throw new InvalidOperationException("A spawned object has no screen id.");
            }

            MultiplayerClient.Current.Views.Unregister(this);
            _sceneViewId = value;
            MultiplayerClient.Current.Views.Register(this);
        }
    }

    /// <summary>The id on the wire: the spawn id, or the negated screen id.</summary>
    public int ViewId => SpawnId != 0 ? SpawnId : -_sceneViewId;

    public string Template { get; internal set; } = string.Empty;

    public bool IsOwnedLocally => MultiplayerClient.Current.IsOwnedLocally(this);

    /// <summary>
    /// Runs the handler of that name on the target devices, in sending order. Arguments: bool, int,
    /// float, string or Vector3. Other kinds are refused (logged, nothing sent).
    /// </summary>
    public void CallRemote(string name, CallTarget target, params object[] args)
    {
        if (ToWire(name, args) is { } wire)
        {
            MultiplayerClient.Current.SendCall(this, name, target, wire);
        }
    }

    /// <summary>
    /// A call sealed under <paramref name="key"/> (>= 0, growing from call to call): the server holds it
    /// until every player of the room has sent its own for that key, then every device, this one too,
    /// runs them all in the same order. Nothing runs here now. A player that sends none before the
    /// server's deadline reaches <see cref="ISealedCallHandler.OnSealedCallMissed"/> instead.
    /// </summary>
    public void CallSealed(string name, int key, params object[] args)
    {
        if (ToWire(name, args) is { } wire)
        {
            MultiplayerClient.Current.SendSealedCall(this, name, key, wire);
        }
    }

    private CallArg[]? ToWire(string name, object[] args)
    {
        var wire = new CallArg[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case bool b: wire[i] = CallArg.Of(b); break;
                case int n: wire[i] = CallArg.Of(n); break;
                case float f: wire[i] = CallArg.Of(f); break;
                case string s: wire[i] = CallArg.Of(s); break;
                case Vector3 v: wire[i] = CallArg.Of(new Vec3(v.X, v.Y, v.Z)); break;
                default:
                    Log.Error(nameof(NetView), $"'{name}' on '{Name}': argument {i} ({args[i]?.GetType().Name ?? "null"}) cannot travel; not sent");
                    return null;
            }
        }

        return wire;
    }

    public override void OnCreated()
    {
        if (MultiplayerClient.Current.PendingSpawn is { } spawn)
        {
            Adopt(spawn);
        }
    }

    internal void Adopt(Net.Session.Events.SpawnInfo spawn)
    {
        SpawnId = spawn.SpawnId;
        OwnerId = spawn.OwnerId;
        Template = spawn.Template;
    }

    public override void OnDestroyed() => MultiplayerClient.CurrentOrNull?.Views.Unregister(this);
}
