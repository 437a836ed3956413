namespace Sideways.Vehicle;

/// <summary>
/// The gearbox: forward ratios, a reverse ratio and neutral, shifts that take <see cref="ShiftTime"/> (the clutch
/// is open for the first half, the new gear goes in at the middle), and an automatic mode that shifts up near the
/// rev limit, down when the lower gear has room, and into reverse when the driver brakes at a standstill.
/// </summary>
public sealed class KMTV_Gearbox : KMTV_Component
{
    private const float RadPerSecToRpm = 60f / (2f * MathF.PI);

    private float[] _ratios = { 3.794f, 2.324f, 1.624f, 1.271f, 1.000f, 0.794f };
    private float _shiftTimer;
    private float _sinceShift = 10f;
    private float _reverseHold;
    private float _throttleTrend;
    private int _targetGear;
    private bool _targetReverse;
    private bool _targetNeutral;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios
    {
        get => _ratios;
        set
        {
            if (value == null || value.Length == 0) throw new ArgumentException("A gearbox needs at least one forward gear.");
            _ratios = (float[])value.Clone();
            CurrentGear = Math.Clamp(CurrentGear, 0, _ratios.Length - 1);
        }
    }

    public int GearCount => _ratios.Length;
    public float ReverseRatio { get; set; } = 2.8f;

    /// <summary>Seconds one shift takes.</summary>
    public float ShiftTime { get; set; } = 0.15f;

    /// <summary>The car chooses gears itself.</summary>
    public bool Automatic { get; set; } = true;

    /// <summary>Fraction of the rev limit at which the automatic shifts up under full throttle.</summary>
    public float ShiftThreshold { get; set; } = 0.93f;

    /// <summary>Shortest time between two automatic shifts, seconds (no hunting).</summary>
    public float MinShiftInterval { get; set; } = 0.5f;

    /// <summary>Forward gear index, 0 = first gear.</summary>
    public int CurrentGear { get; private set; }

    public bool ReverseEngaged { get; private set; }
    public bool NeutralEngaged { get; private set; }

    /// <summary>A shift is in progress (set from outside too, when <see cref="OverrideGearbox"/> is on).</summary>
    public bool ShiftingNow { get; set; }

    /// <summary>When on, the gearbox neither shifts by itself nor runs shifts; <see cref="OverrideGear"/> sets the gear.</summary>
    public bool OverrideGearbox { get; set; }

    /// <summary>Signed ratio of the engaged gear (negative in reverse, 0 in neutral), final drive not included.</summary>
    public float CurrentRatio => NeutralEngaged ? 0f : ReverseEngaged ? -ReverseRatio : _ratios[CurrentGear];

    /// <summary>True during the first half of a shift, when the clutch must be open.</summary>
    public bool ClutchOpenForShift => ShiftingNow && !OverrideGearbox && _shiftTimer < ShiftTime * 0.5f;

    /// <summary>Puts a gear in directly, with no shift time (networked copies follow their owner this way).</summary>
    public void OverrideGear(int gear, bool reverseEngaged)
    {
        CurrentGear = Math.Clamp(gear, 0, _ratios.Length - 1);
        ReverseEngaged = reverseEngaged;
        NeutralEngaged = false;
    }

    public void ShiftUp()
    {
        if (ReverseEngaged || NeutralEngaged) BeginShift(0, false, false);
        else if (CurrentGear < _ratios.Length - 1) BeginShift(CurrentGear + 1, false, false);
    }

    public void ShiftDown()
    {
        if (NeutralEngaged) BeginShift(0, true, false);
        else if (!ReverseEngaged && CurrentGear > 0) BeginShift(CurrentGear - 1, false, false);
        else if (!ReverseEngaged) BeginShift(0, false, true);
    }

    public void ShiftToGear(int gear) => BeginShift(Math.Clamp(gear, 0, _ratios.Length - 1), false, false);

    public void ShiftToReverse() => BeginShift(0, true, false);

    public void ShiftToNeutral() => BeginShift(CurrentGear, false, true);

    private void BeginShift(int gear, bool reverse, bool neutral)
    {
        if (OverrideGearbox) return;
        if (gear == CurrentGear && reverse == ReverseEngaged && neutral == NeutralEngaged && !ShiftingNow) return;
        _targetGear = gear;
        _targetReverse = reverse;
        _targetNeutral = neutral;
        _shiftTimer = 0f;
        ShiftingNow = true;
        if (ShiftTime <= 0f) Engage();
    }

    private void Engage()
    {
        CurrentGear = _targetGear;
        ReverseEngaged = _targetReverse;
        NeutralEngaged = _targetNeutral;
        if (ShiftTime <= 0f) ShiftingNow = false;
        _sinceShift = 0f;
    }

    /// <summary>Per physics step: runs a shift in progress and lets the automatic decide.</summary>
    internal void StepUpdate(float dt, in GearboxDemand d)
    {
        if (OverrideGearbox) return;
        _sinceShift += dt;
        // The shift schedule follows the throttle's trend, not each tap of a key (no hunting on a keyboard).
        _throttleTrend += (Math.Clamp(d.Throttle, 0f, 1f) - _throttleTrend) * MathF.Min(dt / 0.6f, 1f);
        if (ShiftingNow)
        {
            float before = _shiftTimer;
            _shiftTimer += dt;
            float half = ShiftTime * 0.5f;
            if (before < half && _shiftTimer >= half) Engage();
            if (_shiftTimer >= ShiftTime)
            {
                ShiftingNow = false;
                _sinceShift = 0f;
            }
            return;
        }
        if (!Automatic) return;

        // Reverse and back: brake held at a standstill backs up; throttle at a standstill goes forward.
        if (!ReverseEngaged && d.GroundSpeed < 0.8f && d.DriverBrake > 0.5f && d.DriverThrottle < 0.05f)
        {
            _reverseHold += dt;
            if (_reverseHold >= 0.25f) { _reverseHold = 0f; ShiftToReverse(); }
            return;
        }
        _reverseHold = 0f;
        if ((ReverseEngaged || NeutralEngaged) && d.ForwardSpeed > -0.8f && d.DriverThrottle > 0.05f && d.DriverBrake < 0.05f)
        {
            ShiftToGear(0);
            return;
        }
        if (ReverseEngaged || NeutralEngaged) return;
        // Stopped dead in a high gear (a wall, a gravel trap): first, whatever the clutch is doing. A slipping
        // clutch in third cannot push a car out of gravel, and it only closes once the car moves.
        if (CurrentGear > 0 && d.GroundSpeed < 1.5f && _sinceShift >= MinShiftInterval)
        {
            ShiftToGear(0);
            return;
        }
        if (!d.Grounded || !d.ClutchEngaged || _sinceShift < MinShiftInterval) return;

        float limit = d.RevLimitRpm;
        float ratio = _ratios[CurrentGear];
        float groundRpm = MathF.Abs(d.ForwardSpeed) / MathF.Max(d.WheelRadius, 0.05f) * ratio * d.FinalDrive * RadPerSecToRpm;
        float throttle = _throttleTrend;
        float upRpm = limit * (throttle >= 0.6f ? ShiftThreshold : 0.5f + (ShiftThreshold - 0.5f) * throttle / 0.6f);
        // Wheelspin alone must not shift up (a slide would lose its gear): the road speed has to agree.
        float upCheck = MathF.Min(d.EngineRpm, groundRpm * 1.3f);
        if (CurrentGear < _ratios.Length - 1 && upCheck >= upRpm && !d.Sliding)
        {
            ShiftUp();
            return;
        }
        // Mid-slide the automatic holds its gear: a shift would break the drift.
        if (CurrentGear > 0 && !d.Sliding)
        {
            float lowerRpm = d.EngineRpm * _ratios[CurrentGear - 1] / ratio;
            bool coastDown = lowerRpm < MathF.Min(0.7f * limit, 0.9f * upRpm);
            bool kickDown = d.Throttle > 0.9f && _throttleTrend > 0.6f && lowerRpm < 0.72f * limit && _sinceShift > 1f;
            if (coastDown || kickDown) ShiftDown();
        }
    }
}
