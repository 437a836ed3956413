/*
 * Keeps a car's fine tuning in one record and pushes it onto the wheel colliders, cambers and
 * headlamps. Remember stores the car's own values in _own before anything is changed; Initialize
 * then adopts the loadout's record, and Restore goes back to _own. The setters edit the record
 * and, smoke colour aside, the car at once, but they save nothing until SaveChange is called.
 * ApplyVisible changes the car alone and leaves the record untouched.
 */
using Sideways.Engine;
using Sideways.Engine.Physics;

namespace Sideways.Vehicle.Customization;

/// <summary>
/// Fine tuning: cambers, suspension distance, springs, dampers and targets per axle, headlight and tyre-smoke
/// colours. Adopts the loadout's <see cref="KMTV_CustomizationData"/> as its own record; a record that was never
/// filled takes the car's own values first.
/// </summary>
public sealed class KMTV_VehicleUpgrade_CustomizationManager : KMTV_UpgradeManager
{
    /// <summary>The record being edited (the loadout's own record once initialized).</summary>
    public KMTV_CustomizationData? customizationData;

    /// <summary>
    /// The car's own tuning, null until the first Remember. It must not be edited, because Restore
    /// and the filling of new records both rely on it.
    /// </summary>
    private KMTV_CustomizationData? _own;

    /// <summary>The tyre-smoke colour chosen for this car; alpha 0 while the car keeps its own smoke.</summary>
    public Color WheelSmokeColor => customizationData?.wheelSmokeColor ?? default;

    public override void Initialize()
    {
        var loadout = Customizer?.GetLoadout();
        if (loadout == null) return;
        // Has to come before ApplyAll, or the loadout's values would be taken for the car's own.
        Remember();
        loadout.customizationData ??= new KMTV_CustomizationData();
        // The record is shared with the loadout, not copied, so from here on the setters change
        // the loadout's data directly and SaveChange only has to get it saved.
        customizationData = loadout.customizationData;
        if (!customizationData.initialized) Fill(customizationData, _own!);
        ApplyAll(customizationData);
    }

    public override void Restore()
    {
        Remember();
        ApplyAll(_own!);
        // Later setters work on this copy, which keeps _own intact. The loadout still holds its
        // earlier record until a SaveChange puts the copy in its place.
        customizationData = _own!.Copy();
    }

    // ---- Changes without saving ----

    public void SetHeadlightsColor(Color color) { Data().headlightColor = color; ApplyHeadlights(color); }
    /// <summary>
    /// Nothing is applied to the car here; the colour is only recorded and handed out through
    /// WheelSmokeColor.
    /// </summary>
    public void SetSmokeColor(Color color) => Data().wheelSmokeColor = color;
    public void SetFrontCambers(float degrees) { Data().cambersFront = degrees; ApplyCamber(true, degrees); }
    public void SetRearCambers(float degrees) { Data().cambersRear = degrees; ApplyCamber(false, degrees); }
    public void SetFrontSuspensionsDistances(float metres) { Data().suspensionDistanceFront = metres; ApplyWheels(true, wc => wc.SuspensionDistance = metres); }
    public void SetRearSuspensionsDistances(float metres) { Data().suspensionDistanceRear = metres; ApplyWheels(false, wc => wc.SuspensionDistance = metres); }
    public void SetFrontSuspensionsSpringForce(float force) { Data().suspensionSpringForceFront = force; ApplyWheels(true, wc => wc.Spring = force); }
    public void SetRearSuspensionsSpringForce(float force) { Data().suspensionSpringForceRear = force; ApplyWheels(false, wc => wc.Spring = force); }
    public void SetFrontSuspensionsSpringDamper(float damper) { Data().suspensionDamperFront = damper; ApplyWheels(true, wc => wc.Damper = damper); }
    public void SetRearSuspensionsSpringDamper(float damper) { Data().suspensionDamperRear = damper; ApplyWheels(false, wc => wc.Damper = damper); }
    /// <summary>
    /// The record keeps the target as given and only the collider gets the clamped value: 1.4 is
    /// stored as 1.4 but applied as 1. ApplyAll clamps again for the same reason.
    /// </summary>
    public void SetFrontSuspensionsTargetPosition(float target) { Data().suspensionTargetFront = target; ApplyWheels(true, wc => wc.TargetPosition = Math.Clamp(target, 0f, 1f)); }
    public void SetRearSuspensionsTargetPosition(float target) { Data().suspensionTargetRear = target; ApplyWheels(false, wc => wc.TargetPosition = Math.Clamp(target, 0f, 1f)); }

    /// <summary>Saves after a change made through the setters above.</summary>
    public void SaveChange() => Commit();

    /// <summary>
    /// Shows the visible part of another player's record (headlights, smoke, cambers, suspension distances) without
    /// adopting it; values sent as missing (−1) are skipped.
    /// </summary>
    public void ApplyVisible(KMTV_CustomizationData? data)
    {
        if (data == null) return;
        // Taken even though the record is not adopted, so that a later Restore finds the car's own
        // values and not the ones shown here.
        Remember();
        if (data.headlightColor.r >= 0f && data.headlightColor.g >= 0f && data.headlightColor.b >= 0f && Lit(data.headlightColor))
            ApplyHeadlights(data.headlightColor);
        // A camber may be zero or negative, so only the exact value −1 counts as missing; the
        // distances below can use a plain test for more than zero.
        if (data.cambersFront != -1f) ApplyCamber(true, data.cambersFront);
        if (data.cambersRear != -1f) ApplyCamber(false, data.cambersRear);
        if (data.suspensionDistanceFront > 0f) ApplyWheels(true, wc => wc.SuspensionDistance = data.suspensionDistanceFront);
        if (data.suspensionDistanceRear > 0f) ApplyWheels(false, wc => wc.SuspensionDistance = data.suspensionDistanceRear);
    }

    protected override void CopyTo(KMTV_CustomizationLoadout loadout)
    {
        // After Initialize this assigns the object the loadout already holds. It matters after
        // Restore, or when a setter ran before Initialize, since the record is then a separate
        // copy.
        if (customizationData != null) loadout.customizationData = customizationData;
    }

    private KMTV_CustomizationData Data()
    {
        // Each setter calls Data before it touches the car, so the car's own values are captured
        // in time. Without an adopted record, editing starts from a copy of them.
        Remember();
        return customizationData ??= _own!.Copy();
    }

    /// <summary>
    /// Tells a real colour from an unset, black one; alpha is ignored. A colour of 0.003 in each
    /// channel sums to 0.009 and counts as unlit.
    /// </summary>
    private static bool Lit(Color c) => c.r + c.g + c.b > 0.01f;

    private void ApplyAll(KMTV_CustomizationData d)
    {
        // An unlit colour means none was chosen, so the lamps are left as they are. Cambers are
        // applied without a test because zero is a valid angle.
        if (Lit(d.headlightColor)) ApplyHeadlights(d.headlightColor);
        ApplyCamber(true, d.cambersFront);
        ApplyCamber(false, d.cambersRear);
        // Zero springs or travel would drop the car on its belly: those keep the car's own values.
        ApplyWheels(true, wc => { if (d.suspensionDistanceFront > 0f) wc.SuspensionDistance = d.suspensionDistanceFront; if (d.suspensionSpringForceFront > 0f) wc.Spring = d.suspensionSpringForceFront; if (d.suspensionDamperFront > 0f) wc.Damper = d.suspensionDamperFront; wc.TargetPosition = Math.Clamp(d.suspensionTargetFront, 0f, 1f); });
        ApplyWheels(false, wc => { if (d.suspensionDistanceRear > 0f) wc.SuspensionDistance = d.suspensionDistanceRear; if (d.suspensionSpringForceRear > 0f) wc.Spring = d.suspensionSpringForceRear; if (d.suspensionDamperRear > 0f) wc.Damper = d.suspensionDamperRear; wc.TargetPosition = Math.Clamp(d.suspensionTargetRear, 0f, 1f); });
    }

    private void ApplyHeadlights(Color color)
    {
        var car = CarController;
        if (car == null) return;
        // Alpha is forced to 1, so only the red, green and blue of the chosen colour reach the
        // lamps.
        var glow = new Color(color.r, color.g, color.b, 1f);
        foreach (var lamp in car.SceneObject.GetComponentsInChildren<KMTV_Light>(true))
        {
            if (lamp.LightType is not (KMTV_LightType.HeadlightLowBeam or KMTV_LightType.HeadlightHighBeam)) continue;
            lamp.EmissionColor = glow;
            if (lamp.Emitter != null) lamp.Emitter.Color = glow;
        }
    }

    private void ApplyCamber(bool front, float degrees)
    {
        var car = CarController;
        if (car == null) return;
        // The comparison picks front wheels when front is true and all others when it is false, so
        // on a car with more than two axles every axle but the front one gets the rear value.
        foreach (var w in car.AllWheels)
            if ((w.Axle == car.FrontAxle) == front) w.Camber = degrees;
    }

    private void ApplyWheels(bool front, Action<WheelCollider> change)
    {
        var car = CarController;
        if (car == null) return;
        foreach (var w in car.AllWheels)
            if ((w.Axle == car.FrontAxle) == front && w.WheelCollider != null) change(w.WheelCollider);
    }

    // The car's own tuning, read once before anything is applied.
    private void Remember()
    {
        if (_own != null) return;
        // Assigned before the car is looked up, so _own is never null after this call and callers
        // can use it even when there is no car.
        _own = new KMTV_CustomizationData();
        var car = CarController;
        if (car == null) return;
        // The record has one value for the front and one for the rest, so each wheel overwrites
        // the one before it and the last wheel with a collider decides for its group.
        foreach (var w in car.AllWheels)
        {
            var wc = w.WheelCollider;
            if (wc == null) continue;
            if (w.Axle == car.FrontAxle)
            {
                _own.suspensionDistanceFront = wc.SuspensionDistance; _own.suspensionSpringForceFront = wc.Spring;
                _own.suspensionDamperFront = wc.Damper; _own.suspensionTargetFront = wc.TargetPosition; _own.cambersFront = w.Camber;
            }
            else
            {
                _own.suspensionDistanceRear = wc.SuspensionDistance; _own.suspensionSpringForceRear = wc.Spring;
                _own.suspensionDamperRear = wc.Damper; _own.suspensionTargetRear = wc.TargetPosition; _own.cambersRear = w.Camber;
            }
        }
        // The first low-beam lamp stands for all headlights, although ApplyHeadlights colours low
        // and high beams alike.
        foreach (var lamp in car.SceneObject.GetComponentsInChildren<KMTV_Light>(true))
            if (lamp.LightType == KMTV_LightType.HeadlightLowBeam) { _own.headlightColor = lamp.EmissionColor; break; }
        var s = car.Stability;
        if (s != null) { _own.ABS = s.ABS; _own.ESP = s.ESP; _own.TCS = s.TCS; _own.counterSteering = s.CounterSteering; _own.steeringLimiter = s.SteeringLimiter; }
        _own.wheelSmokeColor = new Color(0, 0, 0, 0);
        // Copies of this record thus count as filled, and Initialize will not overwrite their
        // edits if one ends up in the loadout.
        _own.initialized = true;
    }

    private static void Fill(KMTV_CustomizationData target, KMTV_CustomizationData from)
    {
        target.suspensionDistanceFront = from.suspensionDistanceFront; target.suspensionDistanceRear = from.suspensionDistanceRear;
        target.suspensionSpringForceFront = from.suspensionSpringForceFront; target.suspensionSpringForceRear = from.suspensionSpringForceRear;
        target.suspensionDamperFront = from.suspensionDamperFront; target.suspensionDamperRear = from.suspensionDamperRear;
        target.suspensionTargetFront = from.suspensionTargetFront; target.suspensionTargetRear = from.suspensionTargetRear;
        target.cambersFront = from.cambersFront; target.cambersRear = from.cambersRear;
        target.ABS = from.ABS; target.ESP = from.ESP; target.TCS = from.TCS;
        target.counterSteering = from.counterSteering; target.steeringLimiter = from.steeringLimiter;
        // A headlight colour already chosen in an unfilled record survives. The smoke colour is
        // not copied at all, so a chosen one stays too.
        if (!Lit(target.headlightColor)) target.headlightColor = from.headlightColor;
        target.initialized = true;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // The clone has to read its own car at the next Remember, and must not go on editing the
        // record of the car it was cloned from.
        _own = null;
        customizationData = null;
    }
}
