using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// <see cref="TSingleton{T}"/> for a service that also receives every multiplayer event: the first
/// object of its type created wins, later copies destroy themselves, and none is ever created here.
/// </summary>
public abstract class TSingletonNet<T> : NetEventReceiver
    where T : TSingletonNet<T>
{
    /// <summary>Single keeps the service's object across screen changes; None leaves it to its screen.</summary>
    public SingletonType m_Type = SingletonType.Single;

    /// <summary>The <see cref="m_Type"/> of the last object that ran <see cref="OnCreated"/>.</summary>
    public static SingletonType m_TypeRef
    {
        get => SingletonRules<T>.TypeRef;
        set => SingletonRules<T>.TypeRef = value;
    }

    /// <summary>The registered service; a destroyed one reads as none.</summary>
    public static T? mInstance
    {
        get => SingletonRules<T>.Registered;
        set => SingletonRules<T>.Registered = value;
    }

    public static T? Instance => SingletonRules<T>.Find();

    public override void OnCreated() => SingletonRules<T>.Created((T)this, m_Type);

    public override void OnDestroyed() => SingletonRules<T>.Destroyed((T)this);
}
