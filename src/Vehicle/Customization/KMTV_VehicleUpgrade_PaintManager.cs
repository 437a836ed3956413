using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>Body paint: recolours the car's paint surfaces, its own spoiler and the fitted spoilers.</summary>
public sealed class KMTV_VehicleUpgrade_PaintManager : KMTV_UpgradeManager
{
    /// <summary>The renderers that carry the body colour; found under the car by the name "Paint" when empty.</summary>
    public List<MeshRenderer> paintRenderers = new();

    /// <summary>The colour shown now; <see cref="KMTV_CustomizationLoadout.NoPaint"/> while the car wears its own.</summary>
    public Color color = KMTV_CustomizationLoadout.NoPaint;

    private readonly List<Material> _materials = new();
    private readonly List<Color> _defaults = new();

    /// <summary>True once the car's own body colour is known.</summary>
    public bool HasFactoryColor => _defaults.Count > 0;

    /// <summary>The body colour the car was built with (before any paint).</summary>
    public Color FactoryColor => _defaults.Count > 0 ? _defaults[0] : NoPaintColor;

    private static Color NoPaintColor => KMTV_CustomizationLoadout.NoPaint;

    public override void Initialize()
    {
        Remember();
        var chosen = Customizer?.GetLoadout().paint ?? KMTV_CustomizationLoadout.NoPaint;
        if (KMTV_CustomizationLoadout.IsPainted(chosen)) Paint(chosen);
    }

    public override void Restore()
    {
        Remember();
        for (int i = 0; i < _materials.Count; i++) _materials[i].Color = _defaults[i];
        color = KMTV_CustomizationLoadout.NoPaint;
    }

    /// <summary>Paints the body (and spoilers) without saving.</summary>
    public void Paint(Color newColor)
    {
        Remember();
        newColor.a = 1f;
        for (int i = 0; i < _materials.Count; i++) _materials[i].Color = newColor;
        color = newColor;
    }

    /// <summary>Paints and saves.</summary>
    public void PaintWithSave(Color newColor)
    {
        Paint(newColor);
        Commit();
    }

    protected override void CopyTo(KMTV_CustomizationLoadout loadout) => loadout.paint = color;

    // Each car gets its own copies of its paint materials, so painting one car never paints another.
    private void Remember()
    {
        if (_materials.Count > 0) return;
        var root = CarController?.SceneObject ?? SceneObject;
        if (paintRenderers.Count == 0)
        {
            var all = new List<MeshRenderer>();
            root.GetComponentsInChildren(true, all);
            foreach (var r in all)
                if (r.SceneObject.Name is "Paint" or "Spoiler") paintRenderers.Add(r);
        }
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var r in paintRenderers)
        {
            if (r.IsMissing()) continue;
            if (!copies.TryGetValue(r.Material, out var copy))
            {
                copy = r.Material.Clone();
                copies[r.Material] = copy;
                _materials.Add(copy);
                _defaults.Add(copy.Color);
            }
            r.Material = copy;
        }
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _materials.Clear();
        _defaults.Clear();
    }
}
