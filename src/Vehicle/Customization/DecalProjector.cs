using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>
/// Lays a material on the surface under it: a thin quad fitted to the body when the car is built (see
/// <see cref="KMTV_CustomizationKit"/>), drawn with the projected material.
/// </summary>
public sealed class DecalProjector : Component
{
    private MeshRenderer? _renderer;

    /// <summary>The material laid on the surface; null draws nothing.</summary>
    public Material? Material
    {
        get => Renderer?.Visible == true ? Renderer.Material : null;
        set
        {
            var r = Renderer;
            if (r == null) return;
            if (value == null) r.Visible = false;
            else
            {
                r.Material = value;
                r.Visible = true;
            }
        }
    }

    private MeshRenderer? Renderer
    {
        get
        {
            if (_renderer.IsMissing()) _renderer = GetComponent<MeshRenderer>();
            return _renderer;
        }
    }

    protected override void OnCloned() => _renderer = null;
}
