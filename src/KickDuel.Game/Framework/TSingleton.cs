using KickDuel.Engine.Scene;

namespace KickDuel.Game.Framework;

/// <summary>
/// A service that is whichever object of its type was created first; later copies destroy
/// themselves, and <see cref="Instance"/> never creates one. Slots are per device.
/// </summary>
public abstract class TSingleton<T> : Behaviour
    where T : TSingleton<T>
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
