using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// The clutch between engine and gearbox. <see cref="ClutchInput"/> is the pedal: 0 engaged, 1 fully pressed.
/// With <see cref="Automatic"/> the car works the pedal itself: open while shifting and during a handbrake pull
/// on the driven axle, slipping while pulling away, closed once the wheels turn the engine above idle.
/// </summary>
public sealed class KMTV_Clutch : KMTV_Component
{
    /// <summary>Torque the fully engaged clutch transmits before it slips, N·m.</summary>
    public float MaxTorque { get; set; } = 650f;

    /// <summary>Engine rpm at which the automatic clutch is fully engaged when pulling away.</summary>
    public float EngageRpm { get; set; } = 2600f;

    /// <summary>Pedal movement per second of the automatic clutch when it closes.</summary>
    public float EngageSpeed { get; set; } = 8f;

    /// <summary>The car operates the clutch (otherwise the driver's clutch input does).</summary>
    public bool Automatic { get; set; } = true;

    /// <summary>When on, nothing but the one who set it writes <see cref="ClutchInput"/>.</summary>
    public bool OverrideClutch { get; set; }

    /// <summary>Pedal position 0 (engaged) .. 1 (disengaged).</summary>
    public float ClutchInput { get; set; }

    /// <summary>How far the clutch is closed, 0..1.</summary>
    public float Engagement => 1f - Math.Clamp(ClutchInput, 0f, 1f);

    /// <summary>Per physics step: works the pedal (unless overridden).</summary>
    internal void StepUpdate(float dt, in ClutchDemand demand)
    {
        if (OverrideClutch) return;
        if (!Automatic)
        {
            ClutchInput = Math.Clamp(demand.DriverClutch, 0f, 1f);
            return;
        }
        float target;
        if (demand.Disconnect) target = 1f;
        else if (demand.DriverClutch > 0.01f) target = demand.DriverClutch;
        else if (demand.ShaftRpm >= demand.IdleRpm * 1.15f) target = 0f;
        else if (demand.Throttle < 0.05f) target = 1f;
        else
        {
            // Pulling away: slip more at low revs so the engine can climb into its torque.
            float engage = Math.Clamp((demand.EngineRpm - demand.IdleRpm) / MathF.Max(EngageRpm - demand.IdleRpm, 100f), 0f, 1f);
            float shaftEngage = Math.Clamp(demand.ShaftRpm / MathF.Max(demand.IdleRpm * 1.15f, 1f), 0f, 1f);
            target = 1f - MathF.Max(engage, shaftEngage);
        }
        // Open at once, close smoothly.
        ClutchInput = target > ClutchInput ? target : MathUtil.MoveTowards(ClutchInput, target, EngageSpeed * dt);
    }
}
