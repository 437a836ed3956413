using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content.Tracks;

/// <summary>Circles slowly round a point at a fixed distance and height, always looking at it (showroom, attract mode).</summary>
public sealed class OrbitCamera : Component
{
    /// <summary>The point circled.</summary>
    public Vector3 Target { get; set; }

    /// <summary>Follow this object instead of <see cref="Target"/> when set.</summary>
    public Transform? Follow { get; set; }

    public float Distance { get; set; } = 7.5f;
    public float Height { get; set; } = 1.8f;

    /// <summary>Degrees per second (positive turns clockwise seen from above).</summary>
    public float Speed { get; set; } = 9f;

    /// <summary>Height above the target the camera looks at.</summary>
    public float LookHeight { get; set; } = 0.6f;

    /// <summary>Current angle round the target, degrees (0 = behind, on −Z).</summary>
    public float Angle { get; set; } = 35f;

    /// <summary>Slow rise and fall of the camera, metres.</summary>
    public float Bob { get; set; } = 0.35f;

    protected override void OnStart() => Place();

    protected override void OnLateUpdate()
    {
        // Unscaled, so the backdrop keeps moving while a menu pauses the game.
        Angle = MathUtil.Wrap360(Angle + Speed * Clock.UnscaledDeltaTime);
        Place();
    }

    private void Place()
    {
        var centre = Follow != null && !Follow.SceneObject.IsDestroyed ? Follow.Position : Target;
        float a = Angle * MathUtil.Deg2Rad;
        float bob = Bob * MathF.Sin(Clock.RealTime * 0.23f);
        var offset = new Vector3(MathF.Sin(a) * Distance, Height + bob, -MathF.Cos(a) * Distance);
        Transform.Position = centre + offset;
        Transform.Rotation = MathUtil.LookRotation(centre + new Vector3(0, LookHeight, 0) - Transform.Position);
    }
}
