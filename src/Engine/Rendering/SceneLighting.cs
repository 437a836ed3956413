namespace Sideways.Engine.Rendering;

/// <summary>
/// The light of a scene as a whole (one per scene: a day track and a night track differ here): the sky gradient
/// drawn behind everything, hemisphere ambient light (sky colour from above, ground colour from below), a flat
/// ambient term, exponential fog and the sun.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>Sky straight up.</summary>
    public Color SkyColor { get; set; } = new(0.25f, 0.45f, 0.8f);

    /// <summary>Sky at the horizon.</summary>
    public Color HorizonColor { get; set; } = new(0.75f, 0.83f, 0.92f);

    /// <summary>Below the horizon, and the light bounced up from the ground.</summary>
    public Color GroundColor { get; set; } = new(0.32f, 0.3f, 0.27f);

    /// <summary>Strength of the hemisphere ambient light taken from the sky and ground colours.</summary>
    public float AmbientIntensity { get; set; } = 0.6f;

    /// <summary>Flat ambient light added everywhere.</summary>
    public Color AmbientColor { get; set; } = new(0.03f, 0.03f, 0.035f);

    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.88f);

    /// <summary>Exponential fog density per metre (0 = no fog; 0.005 hazes things a few hundred metres away).</summary>
    public float FogDensity { get; set; }

    /// <summary>The sun; when null, the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>Draws a sun disc in the sky in the sun's direction.</summary>
    public bool ShowSunDisc { get; set; } = true;

    /// <summary>0..1: stars in the upper sky (night scenes).</summary>
    public float Stars { get; set; }

    /// <summary>The lighting of the running game (<see cref="GameContext.Current"/>), or null.</summary>
    public static SceneLighting? Current
    {
        get
        {
            var ctx = GameContext.CurrentOrNull;
            return ctx == null ? null : Of(ctx);
        }
    }

    /// <summary>The first enabled scene lighting of <paramref name="context"/>, or null.</summary>
    public static SceneLighting? Of(GameContext context)
    {
        foreach (var l in context.Registry<SceneLighting>())
            if (l.IsActiveAndEnabled) return l;
        return null;
    }

    /// <summary>
    /// The sun of a game: <see cref="Sun"/> when set and enabled, else the brightest enabled directional light; null when none.
    /// </summary>
    public static Light? FindSun(GameContext context)
    {
        var set = Of(context)?.Sun;
        if (set != null && set.IsActiveAndEnabled && set.Type == LightType.Directional) return set;
        Light? best = null;
        foreach (var l in context.Registry<Light>())
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
        return best;
    }

    protected override void OnEnabled() => Context.Registry<SceneLighting>().Add(this);

    protected override void OnDisabled() => Context.Registry<SceneLighting>().Remove(this);
}
