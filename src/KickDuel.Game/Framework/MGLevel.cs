using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>The optional per-level object of a screen: a per-tick hook and an effect call to the other device.</summary>
public class MGLevel : Behaviour
{
    private static readonly DeviceSlot<MGLevel?> s_i = new();

    /// <summary>The live level object of this device, or none.</summary>
    public static MGLevel? I
    {
        get => s_i.Value.Exists() ? s_i.Value : null;
        private set => s_i.Value = value;
    }

    public override void OnCreated() => I = this;

    public override void OnDestroyed()
    {
        if (ReferenceEquals(s_i.Value, this))
        {
            I = null;
        }
    }

    /// <summary>Called by the match manager on each tick with the game time.</summary>
    public virtual void OnUpdate(float currTimer, float deltaTime)
    {
    }

    public void SendEffectViaNet(int type, Vector3 pos) =>
        Object.GetBehaviour<NetView>()?.CallRemote(FrameworkCalls.Effect, CallTarget.Others, type, pos);

    [RemoteCall]
    public virtual void SendEffectToOthersRPC(int type, Vector3 pos)
    {
    }
}
