/*
 * Scales each axle's brake torque from the figure stored before the first level, so levels replace
 * one another instead of compounding: level 5 gives 1 + 0.12 × 5 = 1.6 times the car's own torque.
 */
namespace Sideways.Vehicle.Customization;

/// <summary>Brake upgrade: each level adds 12 % brake torque on every axle.</summary>
public sealed class KMTV_VehicleUpgrade_Brake : KMTV_UpgradePart
{
    public const float TorquePerLevel = 0.12f;

    private readonly Dictionary<KMTV_Axle, float> _own = new();

    protected override void Remember(KMTV_CarController car)
    {
        foreach (var axle in car.Axles) _own[axle] = axle.MaxBrakeTorque;
    }

    protected override void Apply(KMTV_CarController car, int level)
    {
        foreach (var (axle, torque) in _own) axle.MaxBrakeTorque = torque * (1f + TorquePerLevel * level);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _own.Clear();
    }
}
