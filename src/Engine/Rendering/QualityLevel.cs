namespace Sideways.Engine.Rendering;

/// <summary>
/// What one quality level turns on: anti-aliasing, the sun's shadow map, and the budgets of the particle and trail
/// effects. The renderer and the effect components read the level in use from <see cref="QualitySettings"/>.
/// </summary>
public sealed class QualityLevel
{
    public QualityLevel(string name, bool antiAliasing, bool shadows, int shadowMapSize, float shadowDistance, int shadowSoftness,
        int particleBudget, int skidMarkPoints, float smokeRate, float renderScale)
    {
        Name = name;
        AntiAliasing = antiAliasing;
        Shadows = shadows;
        ShadowMapSize = shadowMapSize;
        ShadowDistance = shadowDistance;
        ShadowSoftness = shadowSoftness;
        ParticleBudget = particleBudget;
        SkidMarkPoints = skidMarkPoints;
        SmokeRate = smokeRate;
        RenderScale = renderScale;
    }

    public string Name { get; }

    /// <summary>An edge-smoothing pass over the finished picture of the world (not over the interface).</summary>
    public bool AntiAliasing { get; }

    /// <summary>Sun shadows at all.</summary>
    public bool Shadows { get; }

    /// <summary>Texels along each side of the sun's shadow map.</summary>
    public int ShadowMapSize { get; }

    /// <summary>How far in front of the camera sun shadows reach, in metres.</summary>
    public float ShadowDistance { get; }

    /// <summary>Radius in shadow-map texels over which shadow edges are softened (1: 3×3 samples, 2: 5×5).</summary>
    public int ShadowSoftness { get; }

    /// <summary>Live particles one emitter of a car's effects may hold (tyre smoke).</summary>
    public int ParticleBudget { get; }

    /// <summary>Points kept per wheel for skid marks (about 0.3 m each): how long a trail of marks stays.</summary>
    public int SkidMarkPoints { get; }

    /// <summary>Share of the full smoke emission rate (1 = the densest smoke).</summary>
    public float SmokeRate { get; }

    /// <summary>Share of the window's resolution the world is drawn at (the interface is always sharp).</summary>
    public float RenderScale { get; }
}
