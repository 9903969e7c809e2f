using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>
/// The match screen's background object: the two sumo figures and the numbered slots "Slot01",
/// "Slot02", … under it. Attach it after its subtree is built: the slots are collected when it is created.
/// </summary>
public sealed class MGBackgroundHandler : Behaviour
{
    /// <summary>The match screen's background, or none.</summary>
    public static MGBackgroundHandler? Current => MGNetWorkClassCaller.I?.m_background as MGBackgroundHandler;

    /// <summary>The local player's fighter; set by the fighters' layout, none on other screens.</summary>
    public SumoLocalHandler? m_localSumo;
    /// <summary>The opponent's fighter; set by the fighters' layout, none on other screens.</summary>
    public SumoLocalHandler? m_oppSumo;
    /// <summary>The numbered slots "Slot01", "Slot02", … found under the background when it was created, in order.</summary>
    public List<SceneObject> m_slots = [];

    public override void OnCreated()
    {
        // A gap in the numbering ends the list.
        for (var n = 1; ; n++)
        {
            var slot = MGHelper.FindChildRecursive(Object, "Slot" + n.ToString("D2", CultureInfo.InvariantCulture));
            if (slot is null)
            {
                break;
            }

            m_slots.Add(slot);
        }

        Log.Info(nameof(MGBackgroundHandler), "Number of slot is " + m_slots.Count.ToString(CultureInfo.InvariantCulture));
    }

    public SceneObject? GetSlotByIndex(int index) =>
        index >= 0 && index < m_slots.Count && m_slots[index].IsAlive ? m_slots[index] : null;

    public SceneObject? GetSlotByName(string slotName)
    {
        foreach (var slot in m_slots)
        {
            if (slot.IsAlive && string.Equals(slot.Name, slotName, StringComparison.Ordinal))
            {
                return slot;
            }
        }

        return null;
    }
}
