using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle;

/// <summary>
/// One lamp of a car: an emissive lens (the <see cref="MeshRenderer"/> on this object) and optionally a real
/// <see cref="Light"/> (a spot for headlights, a small point light at the rear). The car's <see cref="KMTV_Lights"/>
/// says whether it is lit; the lamp fades in and out quickly like a bulb.
/// </summary>
public sealed class KMTV_Light : KMTV_Component
{
    private float _level;
    private bool _ownsMaterial;

    public KMTV_LightType LightType { get; set; }

    /// <summary>The lens; its material's emission shows the lamp's glow.</summary>
    public MeshRenderer? Lens { get; set; }

    /// <summary>The light it casts, or null for a lens only.</summary>
    public Light? Emitter { get; set; }

    /// <summary>Glow colour of the lens at full brightness.</summary>
    public Color EmissionColor { get; set; } = new(1f, 0.95f, 0.85f);

    /// <summary>Intensity of <see cref="Emitter"/> at full brightness.</summary>
    public float MaxIntensity { get; set; } = 2f;

    /// <summary>Brightness now, 0..1 (after fading).</summary>
    public float Level => _level;

    protected override void OnCreated()
    {
        base.OnCreated();
        EnsureOwnMaterial();
        Apply(0f);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _ownsMaterial = false;
    }

    protected override void OnUpdate()
    {
        var lights = CarController?.Lights;
        float target = lights?.TargetLevel(LightType) ?? 0f;
        float rate = LightType is KMTV_LightType.IndicatorLeft or KMTV_LightType.IndicatorRight ? 30f : 14f;
        _level = MathUtil.MoveTowards(_level, target, rate * Clock.DeltaTime);
        Apply(_level);
    }

    private void EnsureOwnMaterial()
    {
        // Lens materials change every frame: a copy keeps other cars (and the template) unlit.
        if (_ownsMaterial || Lens == null) return;
        Lens.Material = Lens.Material.Clone();
        _ownsMaterial = true;
    }

    private void Apply(float level)
    {
        if (Lens != null)
        {
            EnsureOwnMaterial();
            Lens.Material.Emission = EmissionColor * (0.02f + 0.98f * level);
        }
        if (Emitter != null)
        {
            Emitter.Intensity = MaxIntensity * level;
            Emitter.Enabled = level > 0.01f;
        }
    }
}
