namespace Sideways.Vehicle.Customization;

/// <summary>
/// The car's network view as the vehicle package sees it: a component on the car's root that the multiplayer layer
/// provides. A car without one is purely local (offline races, the garage showroom).
/// </summary>
public interface IKMTV_NetworkView
{
    /// <summary>True when the local player owns (drives) this car.</summary>
    bool IsMine { get; }
}
