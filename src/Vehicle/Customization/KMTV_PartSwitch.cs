using Sideways.Engine;

namespace Sideways.Vehicle.Customization;

/// <summary>Shows one of a list of parts (or none), the way the spoiler and siren managers need it.</summary>
internal static class KMTV_PartSwitch
{
    public static void Show<T>(List<T> parts, int index) where T : Component
    {
        for (int i = 0; i < parts.Count; i++)
            if (!parts[i].IsMissing()) parts[i].SceneObject.SetActive(i == index);
    }

    public static void SetAll<T>(List<T> parts, bool active) where T : Component
    {
        foreach (var p in parts)
            if (!p.IsMissing()) p.SceneObject.SetActive(active);
    }
}
