using Sideways.Engine;
using Sideways.Game.Content.Sounds;

namespace Sideways.Game.Content.Effects;

/// <summary>What a player expects to see and hear while driving: tyre smoke, skid marks, engine note, tyre screech, knocks.</summary>
public static class CarEffects
{
    /// <summary>
    /// Adds <see cref="TyreSmoke"/>, <see cref="SkidMarks"/>, <see cref="EngineSound"/>, <see cref="TyreScreech"/>,
    /// <see cref="SurfaceSound"/> and
    /// <see cref="CollisionSounds"/> to a car (the object carrying its car controller). Calling it again adds nothing twice.
    /// <para>Another player's car (<paramref name="otherPlayer"/>) gets no knocks: pulled after its owner's pose it touches
    /// the road and the barriers in ways the owner's car never did (and each knock is an object of its own). Its engine
    /// plays from the streamed state, among the room's voices (<see cref="EngineVoices"/>).</para>
    /// </summary>
    /// <summary>Other players' tyres squeal at this share of the player's own, as their engines do (<see cref="EngineSound.RemoteShare"/>).</summary>
    public const float OtherCarsTyres = 0.6f;

    public static void Attach(SceneObject car, bool otherPlayer = false)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (car.GetComponent<TyreSmoke>() == null) car.AddComponent<TyreSmoke>();
        if (car.GetComponent<SkidMarks>() == null) car.AddComponent<SkidMarks>();
        if (car.GetComponent<EngineSound>() == null) car.AddComponent<EngineSound>().Remote = otherPlayer;
        if (car.GetComponent<TyreScreech>() == null) car.AddComponent<TyreScreech>().MaxVolume = otherPlayer ? OtherCarsTyres : 1f;
        if (car.GetComponent<SurfaceSound>() == null) car.AddComponent<SurfaceSound>();
        if (!otherPlayer && car.GetComponent<CollisionSounds>() == null) car.AddComponent<CollisionSounds>();
    }

    /// <summary>0..1: how hard a wheel slides, from its smoothed sideways slip (radians) and forward slip ratio.</summary>
    public static float SlideAmount(float sidewaysSlip, float forwardSlip)
    {
        float side = Math.Clamp((MathF.Abs(sidewaysSlip) - 0.22f) / 0.45f, 0f, 1f);
        float spin = Math.Clamp((MathF.Abs(forwardSlip) - 0.3f) / 0.7f, 0f, 1f);
        return MathF.Min(1f, side + spin);
    }
}
