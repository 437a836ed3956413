/*
 * Sets tyre grip and the traction helper from figures stored before the first level, so a new
 * level replaces the last one. Grip is multiplied and the helper is added to: level 5 gives 1.15
 * times the car's own stiffness and its helper strength plus 0.15.
 */
using Sideways.Engine.Physics;

namespace Sideways.Vehicle.Customization;

/// <summary>
/// Handling upgrade: each level adds 3 % tyre grip on every wheel and strengthens the traction helper, which keeps a
/// slide on the throttle under control.
/// </summary>
public sealed class KMTV_VehicleUpgrade_Handling : KMTV_UpgradePart
{
    public const float GripPerLevel = 0.03f;
    public const float HelperPerLevel = 0.03f;

    private readonly Dictionary<WheelCollider, (float Forward, float Sideways)> _own = new();
    private float _ownHelper;

    protected override void Remember(KMTV_CarController car)
    {
        foreach (var wheel in car.AllWheels)
            if (wheel.WheelCollider is { } wc) _own[wc] = (wc.ForwardFriction.Stiffness, wc.SidewaysFriction.Stiffness);
        _ownHelper = car.Stability?.TractionHelperStrength ?? 0f;
    }

    protected override void Apply(KMTV_CarController car, int level)
    {
        float k = 1f + GripPerLevel * level;
        foreach (var (wc, own) in _own)
        {
            // Only the stiffness is altered; the other friction settings are assigned back as they
            // were read.
            var f = wc.ForwardFriction;
            f.Stiffness = own.Forward * k;
            wc.ForwardFriction = f;
            var s = wc.SidewaysFriction;
            s.Stiffness = own.Sideways * k;
            wc.SidewaysFriction = s;
        }
        if (car.Stability is { } stability) stability.TractionHelperStrength = _ownHelper + HelperPerLevel * level;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // The keys are the source car's colliders. The base call makes the next SetLevel run
        // Remember again, which collects the clone's own.
        _own.Clear();
    }
}
