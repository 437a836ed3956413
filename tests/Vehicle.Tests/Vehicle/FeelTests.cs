/*
 * Puts car templates through simulated driving trials and asserts limits on slide time, spins,
 * body slip, barrier passes and cornering grip. The driving itself happens in FeelTrials; the
 * tests here choose cars and conditions, then judge the figures that come back. Apart from the
 * barrier test, which lists its cars and top speeds by hand, the tests draw on
 * KMTV_CarTemplates.All, so a template added there is covered without a change here.
 */
using Sideways.Vehicle;
using Xunit.Abstractions;

namespace Sideways.Vehicle.Tests.Vehicle;

/// <summary>The driving figures of every car, through the feel benchmark's own trials (keyboard path, flat lot).</summary>
public class FeelTests
{
    private readonly ITestOutputHelper _out;

    public FeelTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<string> Cars => new(KMTV_CarTemplates.All.Select(c => c.Name));

    // Every car, with players who steer back in as the slide falls below 15° and ones who wait until it is down to 5°.
    public static TheoryData<string, float> CarsAndCollapses
    {
        get
        {
            var data = new TheoryData<string, float>();
            foreach (var (name, _) in KMTV_CarTemplates.All)
            {
                // Two rows per car, so each collapse angle passes or fails as its own test case.
                data.Add(name, 15f);
                data.Add(name, 5f);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(CarsAndCollapses))]
    public void With_light_assist_every_keyboard_player_holds_a_slide_for_three_seconds(string car, float collapse)
    {
        // Failures are gathered instead of asserted at once, so one run names every combination of
        // reaction, aim and entry speed that fails for this car.
        var failed = new List<string>();
        foreach (float reaction in FeelTrials.Reactions)
        foreach (float aim in FeelTrials.Aims)
        foreach (float entry in FeelTrials.EntrySpeeds)
        {
            var run = FeelTrials.KeyboardPlayer(car, KMTV_DriftAssistLevel.Light, reaction, aim, entry, keepKey: true, collapse);
            // A spin fails the run even if the slide was held long enough first.
            if (run.Held < FeelTrials.HoldSeconds || run.Spun)
                failed.Add($"reaction {reaction} s, aim {aim}°, {entry} km/h: {run.Held:F1} s{(run.Spun ? ", spun" : "")}");
        }
        Assert.True(failed.Count == 0, $"{car}: " + string.Join("; ", failed));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void With_light_assist_a_slide_left_alone_on_the_throttle_ends_within_three_seconds_without_a_spin(string car)
    {
        var (atRelease, run) = FeelTrials.HandsOff(car, KMTV_DriftAssistLevel.Light);
        _out.WriteLine($"{car}: let go at {atRelease:F0}°, over 15° for {run.Held:F1} s more");
        // Without this check, a slide that never built up would pass the limits below with a held
        // time near zero.
        Assert.True(atRelease > 25f, $"{car}: only {atRelease:F0}° when the hands came off");
        Assert.False(run.Spun);
        Assert.InRange(run.Held, 0f, 3f);
    }

    [Theory]
    [InlineData(KMTV_DriftAssistLevel.Off)]
    [InlineData(KMTV_DriftAssistLevel.Light)]
    [InlineData(KMTV_DriftAssistLevel.Full)]
    public void Full_lock_on_the_throttle_at_20_to_40_kmh_never_spins_a_car(KMTV_DriftAssistLevel level)
    {
        // The assert sits inside the loops, so the first car and speed to reach 45° ends the test
        // and later ones go unreported.
        foreach (var (car, _) in KMTV_CarTemplates.All)
        foreach (float kmh in new[] { 20f, 30f, 40f })
        {
            float slip = FeelTrials.LowSpeedTurn(car, level, kmh);
            Assert.True(slip < 45f, $"{car} at {kmh} km/h ({level}): body slip {slip:F0}°");
        }
    }

    [Theory]
    [InlineData(KMTV_CarTemplates.Sparrow, 180f)]
    [InlineData(KMTV_CarTemplates.Falcon, 215f)]
    [InlineData(KMTV_CarTemplates.Bison, 232f)]
    [InlineData(KMTV_CarTemplates.Hornet, 225f)]
    public void No_barrier_is_passed_or_left_with_the_car_inside_from_head_on_to_30_degrees(string car, float topKmh)
    {
        var (through, inside, runs, _) = FeelTrials.Barriers(car, topKmh, new[] { 0f, 10f, 20f, 30f });
        _out.WriteLine($"{car}: {through} through, {inside} inside of {runs}");
        Assert.Equal(0, through);
        Assert.Equal(0, inside);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_steady_skidpad_limit_is_between_0_85_and_1_1_g(string car)
    {
        var pad = FeelTrials.Skidpad(car);
        _out.WriteLine($"{car}: {pad.G:F2} g at {pad.Kmh:F0} km/h on {pad.Radius:F1} m");
        // Both ends are inclusive, and too much grip fails just as too little does: 1.15 g is
        // rejected like 0.80 g.
        Assert.InRange(pad.G, 0.85f, 1.1f);
    }
}
