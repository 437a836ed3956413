namespace Sideways.Engine.Rendering;

/// <summary>
/// A light source. Directional lights shine along the object's forward; point and spot lights sit at the object's
/// position and fade to nothing at <see cref="Range"/>. The renderer uses the brightest directional light (or
/// <see cref="SceneLighting.Sun"/>) as the sun and the nearest few point and spot lights.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which a point or spot light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Whether this light casts shadows (the renderer draws shadows from the sun only).</summary>
    public bool Shadows { get; set; } = true;

    protected override void OnEnabled() => Context.Registry<Light>().Add(this);

    protected override void OnDisabled() => Context.Registry<Light>().Remove(this);
}
