using System.Numerics;

namespace Sideways.Vehicle;

/// <summary>
/// One set of driver inputs: what the player's devices, an on-screen control, a scripted driver or the network
/// hand to a car's <see cref="KMTV_CarInput"/>. A plain record with no behaviour.
/// </summary>
public sealed class KMTV_Inputs
{
    /// <summary>Accelerator, 0..1.</summary>
    public float throttleInput;

    /// <summary>Brake pedal, 0..1 (also reverses an automatic car that stands still).</summary>
    public float brakeInput;

    /// <summary>Steering, −1 (full left) .. 1 (full right).</summary>
    public float steerInput;

    /// <summary>Handbrake, 0..1.</summary>
    public float handbrakeInput;

    /// <summary>Clutch pedal, 0 (engaged) .. 1 (fully pressed, engine disconnected).</summary>
    public float clutchInput;

    /// <summary>Nitrous boost, 0..1.</summary>
    public float nosInput;

    /// <summary>Pointer-based steering input (tilt and on-screen wheel controls), (0, 0) when unused.</summary>
    public Vector2 mouseInput;

    public KMTV_Inputs()
    {
    }

    public KMTV_Inputs(float throttle, float brake, float steer, float handbrake = 0f, float clutch = 0f, float nos = 0f)
    {
        throttleInput = throttle;
        brakeInput = brake;
        steerInput = steer;
        handbrakeInput = handbrake;
        clutchInput = clutch;
        nosInput = nos;
    }

    /// <summary>Copies every field of <paramref name="other"/> into this record.</summary>
    public void CopyFrom(KMTV_Inputs other)
    {
        throttleInput = other.throttleInput;
        brakeInput = other.brakeInput;
        steerInput = other.steerInput;
        handbrakeInput = other.handbrakeInput;
        clutchInput = other.clutchInput;
        nosInput = other.nosInput;
        mouseInput = other.mouseInput;
    }

    /// <summary>Sets every input back to rest.</summary>
    public void Clear()
    {
        throttleInput = brakeInput = steerInput = handbrakeInput = clutchInput = nosInput = 0f;
        mouseInput = Vector2.Zero;
    }

    public override string ToString() =>
        $"Inputs(thr {throttleInput:0.00}, brk {brakeInput:0.00}, str {steerInput:0.00}, hb {handbrakeInput:0.00}, clu {clutchInput:0.00}, nos {nosInput:0.00})";
}
