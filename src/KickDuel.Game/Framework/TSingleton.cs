using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Framework;

/// <summary>
/// A service that is whichever object of its type was created first; later copies destroy
/// themselves, and <see cref="Instance"/> never creates one. Slots are per device.
/// </summary>
public abstract class TSingleton<T> : Behaviour
    where T : TSingleton<T>
{
    private static readonly DeviceSlot<SingletonType> s_typeRef = new();
    private static readonly DeviceSlot<T?> s_instance = new();

    public SingletonType m_Type = SingletonType.Single;

    /// <summary>The <see cref="m_Type"/> of the last object that ran <see cref="OnCreated"/>.</summary>
    public static SingletonType m_TypeRef
    {
        get => s_typeRef.Value;
        set => s_typeRef.Value = value;
    }

    /// <summary>The registered service; a destroyed one reads as none.</summary>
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
