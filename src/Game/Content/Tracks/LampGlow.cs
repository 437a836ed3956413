using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Content.Tracks;

/// <summary>
/// Makes a lamp's glowing surface follow its light: the emission of the lamp's own material is scaled by the
/// light's intensity, so a flashing light bar flashes on screen as well as on the road.
/// </summary>
public sealed class LampGlow : Component
{
    private MeshRenderer? _renderer;

    /// <summary>The light whose intensity drives the glow.</summary>
    public Light? Light { get; set; }

    /// <summary>Emission at <see cref="FullIntensity"/>.</summary>
    public Color Emission { get; set; } = Color.White;

    /// <summary>Light intensity that gives the full <see cref="Emission"/>.</summary>
    public float FullIntensity { get; set; } = 1f;

    /// <summary>Share of the emission kept while the light is off (a lit lens never looks quite black).</summary>
    public float Floor { get; set; } = 0.08f;

    protected override void OnStart() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnLateUpdate()
    {
        var r = _renderer;
        var l = Light;
        if (r == null || l.IsMissing()) return;
        float k = FullIntensity > 0 ? Math.Clamp(l!.Intensity / FullIntensity, 0f, 1.5f) : 0f;
        r.Material.Emission = Emission * (Floor + (1f - Floor) * k);
    }
}
