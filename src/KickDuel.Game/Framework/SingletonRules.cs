using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Framework;

/// <summary>
/// The first-created-wins rules that <see cref="TSingleton{T}"/> and <see cref="TSingletonNet{T}"/>
/// share (they differ only in their base). Slots are per device and per service type.
/// </summary>
internal static class SingletonRules<T>
    where T : Behaviour
{
    private static readonly DeviceSlot<SingletonType> s_typeRef = new();
    private static readonly DeviceSlot<T?> s_instance = new();

    public static SingletonType TypeRef
    {
        get => s_typeRef.Value;
        set => s_typeRef.Value = value;
    }

    /// <summary>The registered service; a destroyed one reads as none.</summary>
    public static T? Registered
    {
        get => s_instance.Value.Exists() ? s_instance.Value : null;
        set => s_instance.Value = value;
    }

    /// <summary>The registered service, else a live one found among the loaded objects; none is created.</summary>
    public static T? Find()
    {
        if (Registered is null)
        {
            Registered = DeviceContext.Current.World.FindFirst<T>();
            if (Registered is not null && TypeRef == SingletonType.Single)
            {
                Registered.Object.KeepAcrossScreens();
            }
        }

        return Registered;
    }

    public static void Created(T self, SingletonType type)
    {
        TypeRef = type;
        if (Registered is null)
        {
            Registered = self;
            if (type == SingletonType.Single)
            {
                self.Object.KeepAcrossScreens();
            }
        }
        else if (!ReferenceEquals(Registered, self))
        {
            self.Object.Destroy();
        }
    }

    public static void Destroyed(T self)
    {
        if (ReferenceEquals(s_instance.Value, self))
        {
            s_instance.Value = null;
        }
    }
}
