using System.Numerics;
using System.Reflection;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Support;

/// <summary>
/// Stand-ins for the required parts a rig does not build itself: a rig that drives one side of a
/// behaviour still hands it every part the screen's layout would, so the behaviour runs as on a screen.
/// A popup is an empty one over a hidden root, a widget a bare one, each with its own required parts
/// filled the same way. Parts the rig set are kept.
/// </summary>
internal static class BareParts
{
    /// <summary>
    /// Fills the behaviour's missing required parts, and those of the parts the rig built, before they first run
    /// (and before the owner is attached, when its set-up reads them).
    /// </summary>
    public static T Fill<T>(T owner, SceneObject? parent = null)
        where T : Behaviour
    {
        Fill(owner, parent, []);
        return owner;
    }

    private static void Fill(Behaviour owner, SceneObject? parent, HashSet<Behaviour> seen)
    {
        if (!seen.Add(owner))
        {
            return;
        }

        foreach (var name in RequiredParts.Declared(owner.GetType()))
        {
            var field = Field(owner.GetType(), name);
            if (RequiredParts.IsMissing(field.GetValue(owner)))
            {
                field.SetValue(owner, Make(field.FieldType, name, parent));
            }
            else if (field.GetValue(owner) is Behaviour built)
            {
                Fill(built, built.IsAlive ? built.Object : parent, seen);
            }
        }
    }

    private static object Make(Type type, string name, SceneObject? parent)
    {
        if (type == typeof(SceneObject))
        {
            return new SceneObject(name, parent);
        }

        if (type == typeof(Button))
        {
            return WidgetFactory.Button(name, parent, name);
        }

        if (type == typeof(Label))
        {
            return WidgetFactory.Label(name, parent, string.Empty);
        }

        if (type == typeof(TextInput))
        {
            return WidgetFactory.TextInput(name, parent, string.Empty);
        }

        if (typeof(Widget).IsAssignableFrom(type))
        {
            var create = typeof(WidgetFactory).GetMethod(nameof(WidgetFactory.Create))!.MakeGenericMethod(type);
            return create.Invoke(null, [name, parent, new Vector2(10, 10), default(Vector2), null, null])!;
        }

        if (typeof(Behaviour).IsAssignableFrom(type) && !type.IsAbstract)
        {
            var obj = new SceneObject(name, parent);
            if (typeof(BasePopup).IsAssignableFrom(type))
            {
                new SceneObject("Root", obj).SetActive(false);
            }

            var part = Fill((Behaviour)Activator.CreateInstance(type)!, obj);
            obj.Attach(part);
            return part;
        }

        throw new InvalidOperationException($"no stand-in for a required {type.Name} '{name}'");
    }

    private static FieldInfo Field(Type type, string name)
    {
        for (var at = type; at is not null; at = at.BaseType)
        {
            if (at.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } field)
            {
                return field;
            }
        }

        throw new InvalidOperationException($"{type.Name} has no field '{name}'");
    }
}
