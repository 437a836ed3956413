using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// Base of the vehicle package's per-car components (drivetrain parts, wheels, lights, and the customization
/// managers that come later): gives access to the car they belong to.
/// </summary>
/// <remarks>
/// The base runs its own step at creation, enabling and the first frame (it resolves <see cref="CarController"/>);
/// a derived class that overrides <see cref="OnCreated"/>, <see cref="OnEnabled"/> or <see cref="OnStart"/> calls
/// the base first.
/// </remarks>
public abstract class KMTV_Component : Component
{
    private KMTV_CarController? _carController;

    /// <summary>The car this component belongs to: the controller on this object or the nearest parent.</summary>
    public KMTV_CarController? CarController
    {
        get
        {
            if (_carController.IsMissing()) _carController = GetComponentInParent<KMTV_CarController>(true);
            return _carController;
        }
    }

    protected override void OnCreated() => _ = CarController;

    protected override void OnEnabled() => _ = CarController;

    protected override void OnStart() => _ = CarController;

    /// <summary>A copy must find its own car, not the template's.</summary>
    protected override void OnCloned() => _carController = null;
}
