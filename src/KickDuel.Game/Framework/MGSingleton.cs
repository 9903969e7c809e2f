using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Framework;

/// <summary>
/// A service that lives for the whole run and is made on first use: <see cref="Instance"/> never
/// returns none. A second copy brought by a screen destroys itself when created.
/// The slot is per device, so two devices in one process each have their own service.
/// </summary>
public abstract class MGSingleton<T> : Behaviour
    where T : MGSingleton<T>, new()
{
    private static readonly DeviceSlot<T?> s_instance = new();

    /// <summary>The registered service; a destroyed one reads as none.</summary>
    protected static T? instance
    {
        get => s_instance.Value.Exists() ? s_instance.Value : null;
        set => s_instance.Value = value;
    }

    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                var found = DeviceContext.Current.World.FindFirst<T>();
                if (found is null)
                {
                    // Attaching runs OnCreated, which registers the new service.
                    found = new SceneObject(typeof(T).Name).AddBehaviour<T>();
                }

                instance = found;
            }

            return instance;
        }
    }

    public static void Initialize()
    {
        if (instance is null)
        {
            instance = Instance;
        }
    }

    public override void OnCreated()
    {
        if (instance is not null)
        {
            Object.Destroy();
            return;
        }

        instance = (T)this;
        Object.KeepAcrossScreens();
    }
}
