using Sideways.Engine;

namespace Sideways.Game.Core;

/// <summary>Marks a zone of the track with its speed limit (km/h). Drift scoring does not read it.</summary>
public sealed class VX_NoDriftZone : Component
{
    public float speedLimit = 70f;
}
