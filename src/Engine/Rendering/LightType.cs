namespace Sideways.Engine.Rendering;

/// <summary>Kinds of <see cref="Light"/>.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the object's forward, like the sun; position does not matter.</summary>
    Directional,

    /// <summary>Shines in every direction from the object, fading out at <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>A cone along the object's forward of <see cref="Light.SpotAngle"/> degrees (headlights).</summary>
    Spot,
}
