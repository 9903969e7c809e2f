using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// <see cref="TSingleton{T}"/> for a service that also receives every multiplayer event: the first
/// object of its type created wins, later copies destroy themselves, and none is ever created here.
/// </summary>
public abstract class TSingletonNet<T> : NetEventReceiver
    where T : TSingletonNet<T>
{
    private static readonly DeviceSlot<SingletonType> s_typeRef = new();
    private static readonly DeviceSlot<T?> s_instance = new();

    public SingletonType m_Type = SingletonType.Single;

    public static SingletonType m_TypeRef
    {
        get => s_typeRef.Value;
        set => s_typeRef.Value = value;
    }

    public static T? mInstance
    {
        get => s_instance.Value.Exists() ? s_instance.Value : null;
        set => s_instance.Value = value;
    }

    public static T? Instance
    {
        get
        {
            if (mInstance is null)
            {
                mInstance = DeviceContext.Current.World.FindFirst<T>();
                if (mInstance is not null && m_TypeRef == SingletonType.Single)
                {
                    mInstance.Object.KeepAcrossScreens();
                }
            }

            return mInstance;
        }
    }

    public override void OnCreated()
    {
        m_TypeRef = m_Type;
        if (mInstance is null)
        {
            mInstance = (T)this;
            if (m_TypeRef == SingletonType.Single)
            {
                Object.KeepAcrossScreens();
            }
        }
        else if (!ReferenceEquals(mInstance, this))
        {
            Object.Destroy();
        }
    }

    public override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }
}
