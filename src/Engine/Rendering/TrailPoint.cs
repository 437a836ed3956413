using System.Numerics;

namespace Sideways.Engine.Rendering;

/// <summary>One point of a <see cref="TrailRenderer"/> strip, in world space.</summary>
public struct TrailPoint
{
    public Vector3 Position;

    /// <summary>The way the strip faces at this point (the ground normal for skid marks).</summary>
    public Vector3 Normal;

    /// <summary>Game time (<see cref="Clock.Time"/>) at which it was added.</summary>
    public float Time;

    /// <summary>True when the strip does not join this point to the one before (the tyre stopped sliding in between).</summary>
    public bool StartsSegment;
}
