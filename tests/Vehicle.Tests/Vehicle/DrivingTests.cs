/*
 * Measures how a car drives and holds the figures to ranges: acceleration, shifting, nitrous,
 * reversing, cornering grip and a scripted slide. The tests share one pattern: build a CarRig, let
 * the car settle, set inputs, then step the simulation and sample the car. Fifty steps make one
 * second. Inputs stay in force until replaced, so the closed-loop skidpad test sends a new set
 * before each step.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;
using Xunit.Abstractions;

namespace Sideways.Vehicle.Tests.Vehicle;

public class DrivingTests
{
    /// <summary>
    /// Carries measured figures into the test output, where they can be read even when a test
    /// passes.
    /// </summary>
    private readonly ITestOutputHelper _out;

    public DrivingTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Coupe_reaches_100_in_5_to_8_seconds_and_tops_out_between_200_and_260()
    {
        using var rig = new CarRig();
        rig.Drive(0f);
        rig.Run(1f);
        rig.Drive(1f);
        // The -1 means 100 km/h has not been reached, so only the first crossing is stored. A car
        // that never gets there fails the range check with -1.
        float start = rig.Time, to100 = -1f;
        float last = 0f;
        for (int second = 0; second < 120; second++)
        {
            for (int i = 0; i < 50; i++)
            {
                rig.Steps(1);
                if (to100 < 0f && rig.Car.Speed >= 100f) to100 = rig.Time - start;
            }
            // Top speed: less than 0.5 km/h gained in a second.
            if (second > 30 && rig.Car.Speed - last < 0.5f) break;
            // Sampled once per 50 steps, so the difference above is the gain over one second:
            // 231.3 after 231.0 ends the run.
            last = rig.Car.Speed;
        }
        _out.WriteLine($"0-100 km/h {to100:F2} s, top speed {rig.Car.Speed:F1} km/h");
        Assert.InRange(to100, 5f, 8f);
        Assert.InRange(rig.Car.Speed, 200f, 260f);
        // Gears count from zero, so the top gear is GearCount - 1.
        Assert.Equal(rig.Car.Gearbox!.GearCount - 1, rig.Car.CurrentGear);
    }

    [Fact]
    public void Gearbox_shifts_up_under_full_throttle_and_reports_each_shift_while_it_lasts()
    {
        using var rig = new CarRig();
        var gearbox = rig.Car.Gearbox!;
        rig.Drive(0f);
        rig.Run(1f);
        rig.Drive(1f);
        int gear = gearbox.CurrentGear, shifts = 0, shiftingSteps = 0;
        bool clutchOpenSeen = false;
        // Stops at gear index 3 or after 900 steps (18 s), whichever comes first; a gearbox that
        // stalls on the way then fails the shift count.
        for (int i = 0; i < 900 && gearbox.CurrentGear < 3; i++)
        {
            rig.Steps(1);
            if (gearbox.ShiftingNow)
            {
                shiftingSteps++;
                // The flag sticks: one step with the clutch input above 0.99 during a shift is
                // enough.
                clutchOpenSeen |= rig.Car.ClutchInput > 0.99f;
            }
            if (gearbox.CurrentGear != gear)
            {
                // Gears must rise one at a time; a skipped gear or a downshift fails here.
                Assert.Equal(gear + 1, gearbox.CurrentGear);
                gear = gearbox.CurrentGear;
                shifts++;
            }
        }
        Assert.Equal(3, shifts);
        Assert.True(clutchOpenSeen, "the clutch opens during a shift");
        // Each shift is flagged for its shift time (±1 step).
        float perShift = shiftingSteps * CarRig.Step / shifts;
        // The time is an average over the shifts. For example, 30 flagged steps of 0.02 s over 3
        // shifts give 0.2 s per shift.
        Assert.InRange(perShift, gearbox.ShiftTime - CarRig.Step, gearbox.ShiftTime + CarRig.Step);
        Assert.False(gearbox.ShiftingNow && rig.Car.ShiftingNow != gearbox.ShiftingNow);
    }

    [Fact]
    public void Nitrous_pulls_harder_while_the_bottle_lasts()
    {
        // Returns the speed gained in the second four seconds. Both runs spend the first four
        // seconds on plain full throttle in a fresh rig, so they enter the measured stretch alike
        // and differ only in nos.
        float SpeedAfter(float nos)
        {
            using var rig = new CarRig();
            rig.Drive(0f);
            rig.Run(0.5f);
            rig.Drive(1f);
            rig.Run(4f);
            float before = rig.Car.Speed;
            var record = new KMTV_Inputs(1f, 0f, 0f, nos: nos);
            rig.Car.CarInput!.OverrideInputs(record);
            rig.Run(4f);
            // In the boosted run at most 0.4 of the bottle may be left, which shows that the gain
            // came from nitrous being used up.
            if (nos > 0f) Assert.InRange(rig.Car.Engine!.NosAmount, 0f, 0.4f);
            return rig.Car.Speed - before;
        }
        float plain = SpeedAfter(0f), boosted = SpeedAfter(1f);
        Assert.True(boosted > plain * 1.15f, $"gained {plain:F1} km/h plain, {boosted:F1} boosted");
    }

    [Fact]
    public void Brake_at_a_standstill_engages_reverse_and_the_car_backs_up()
    {
        using var rig = new CarRig();
        rig.Drive(0f);
        rig.Run(1f);
        // The brake input does two jobs: on a standing car it selects reverse and then drives
        // backwards. The 2.5 s must cover both.
        rig.Drive(0f, brake: 1f);
        rig.Run(2.5f);
        Assert.Equal(-1, rig.Car.Direction);
        Assert.True(rig.Car.Gearbox!.ReverseEngaged);
        Assert.True(rig.Car.ForwardSpeed < -1f, $"forward speed {rig.Car.ForwardSpeed}");
        // Throttle is applied while the car still rolls backwards, so it has to stop, change
        // direction and pull away within 3 s.
        rig.Drive(1f);
        rig.Run(3f);
        Assert.Equal(1, rig.Car.Direction);
        Assert.True(rig.Car.ForwardSpeed > 1f);
    }

    [Fact]
    public void Skidpad_on_40_m_holds_about_one_g_while_the_rear_keeps_gripping()
    {
        const float R = 40f;
        using var rig = new CarRig();
        rig.Drive(0f);
        rig.Run(0.5f);
        // Circle to the left starting at the origin heading +z: centre at (−R, 0, 0).
        var centre = new Vector3(-R, 0f, 0f);
        float best = 0f, maxRear = 0f;
        // Both values carry over from one target speed to the next, so the steering keeps its
        // learned correction instead of starting again at each level.
        float lastError = 0f, integral = 0f;
        // Steady states at rising speeds; each is held, then averaged once settled.
        foreach (float target in new[] { 14f, 16f, 17f, 18f, 18.5f, 18.75f, 19f, 19.25f, 19.5f, 19.75f, 20f, 20.5f, 21f })
        {
            float sum = 0f;
            int samples = 0;
            bool onLine = true;
            for (int i = 0; i < 400; i++)
            {
                var p = rig.Car.Transform.Position;
                float r = new Vector2(p.X - centre.X, p.Z - centre.Z).Length();
                float v = rig.Car.Speed / 3.6f;
                // Positive when the car is outside the circle.
                float e = r - R;
                float de = (e - lastError) / CarRig.Step;
                lastError = e;
                // The clamp keeps a long error from building up without bound; at 0.15 per unit
                // the integral can add at most 6 degrees.
                integral = Math.Clamp(integral + e * CarRig.Step, -40f, 40f);
                // The first term is the angle that rolls round the circle without slip; the others
                // correct the radius error. Negative is left, so a car 1 m outside gets 1.2
                // degrees more left lock from the proportional term.
                float steerDeg = -(MathUtil.Rad2Deg * rig.Car.Wheelbase / R) - 1.2f * e - 0.6f * de - 0.15f * integral;
                float limit = rig.Car.Stability!.SteerLimit(rig.Car.Speed, rig.Car.MaxSteerAngle, rig.Car.Wheelbase);
                // The 0.25 offset holds speed at the target, and throttle reaches zero at 0.5 m/s
                // above it. Until 4 s of rig time the cap of 0.45 keeps the launch gentle.
                float throttle = Math.Clamp((target - v) * 0.5f + 0.25f, 0f, rig.Time < 4f ? 0.45f : 1f);
                // The input is a fraction of the lock available at this speed, so the angle is
                // divided by that lock: -6 degrees with a 30 degree lock and a limit of 0.5 gives
                // -0.4.
                rig.Drive(throttle, 0f, Math.Clamp(steerDeg / (rig.Car.MaxSteerAngle * limit), -1f, 1f));
                rig.Steps(1);
                // The first 250 of 400 steps let the new speed settle and are not measured.
                if (i < 250) continue;
                if (MathF.Abs(e) > 1.5f) onLine = false;
                // Sideways acceleration on a circle is v²/r: 19 m/s at 40 m gives about 9.0 m/s²,
                // or 0.92 g after the division below.
                sum += v * v / r;
                samples++;
                maxRear = MathF.Max(maxRear, rig.RearSlip);
            }
            // Running wide by more than 1.5 m ends the climb rather than failing the test; best
            // keeps the highest level held so far.
            if (!onLine) break;
            best = MathF.Max(best, sum / samples / 9.81f);
        }
        _out.WriteLine($"skidpad {best:F3} g, rear sideways slip up to {maxRear:F3}");
        Assert.InRange(best, 0.85f, 1.1f);
        Assert.True(maxRear < KMTV_Wheel.DriftThreshold, $"rear sideways slip {maxRear:F3}");
    }

    [Fact]
    public void Scripted_power_slide_holds_the_rear_sliding_for_three_seconds_above_25_kmh()
    {
        using var rig = new CarRig(overrideInputs: false);
        var pilot = rig.Car.SceneObject.AddComponent<KMTV_DriftPilot>();
        // Set before the first step so that the pilot finishes after one slide; the checks at the
        // end rely on it having stopped.
        pilot.Loop = false;
        Assert.True(rig.Car.CarInput!.OverridePlayerInputs && rig.Car.CarInput.OverrideExternalInputs);
        float run = 0f, longest = 0f;
        bool handbrakeUsed = false;
        for (int i = 0; i < 900; i++)
        {
            rig.Steps(1);
            handbrakeUsed |= rig.Car.HandbrakeInput > 0.5f;
            bool sliding = MathF.Abs(rig.Car.RearAxle!.LeftWheel!.SidewaysSlip) >= KMTV_Wheel.DriftThreshold && rig.Car.Speed > 25f;
            // One step without sliding resets the run, so longest is the longest unbroken slide; 3
            // s means about 150 steps in a row.
            run = sliding ? run + CarRig.Step : 0f;
            longest = MathF.Max(longest, run);
        }
        _out.WriteLine($"longest slide {longest:F2} s");
        Assert.True(handbrakeUsed);
        Assert.True(longest >= 3f, $"longest slide {longest:F2} s");
        // After its one slide the pilot hands the car back.
        Assert.False(pilot.Enabled);
        Assert.False(rig.Car.CarInput.OverridePlayerInputs);
        Assert.True(rig.Car.Transform.Up.Y > 0.95f, "still on its wheels");
    }
}
