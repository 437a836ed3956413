/*
 * Checks that a car comes to rest and stays there, using the body's position in a CarRig. The
 * parked test lets the car settle on level or tilted ground, then compares positions a minute
 * apart. The drop test notes the rest height, lifts the body above it and follows height and
 * vertical speed step by step to find touchdown, rebound and settling.
 */
using System.Numerics;
using Sideways.Vehicle;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Vehicle.Tests.Vehicle;

/// <summary>A parked or braked car stays where it stopped; a hard landing does not bounce it back up.</summary>
public class HoldingTests
{
    private readonly ITestOutputHelper _out;

    public HoldingTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<string, string, float, float> Parked => new()
    {
        // car, slope (facing down / up / across a 20 % grade, or flat), handbrake, foot brake
        { KMTV_CarTemplates.Falcon, "down", 1f, 0f },
        { KMTV_CarTemplates.Falcon, "up", 1f, 0f },
        { KMTV_CarTemplates.Falcon, "across", 1f, 0f },
        { KMTV_CarTemplates.Bison, "down", 1f, 0f },
        { KMTV_CarTemplates.Sparrow, "up", 1f, 0f },
        { KMTV_CarTemplates.Hornet, "flat", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Parked))]
    public void Parked_car_moves_less_than_a_centimetre_in_a_minute(string car, string slope, float handbrake, float brake)
    {
        // A 20 % grade rises 0.2 m per metre, about 11.3 degrees. A positive turn about X lowers
        // the +z side, where the nose points, hence "down".
        float grade = MathF.Atan(0.2f);
        var tilt = slope switch
        {
            "down" => Quaternion.CreateFromAxisAngle(Vector3.UnitX, grade),
            "up" => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -grade),
            "across" => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, grade),
            _ => Quaternion.Identity,
        };
        using var rig = new CarRig(car, groundTilt: tilt, groundSize: 400f);
        rig.Drive(0f, brake, 0f, handbrake);
        // Sinking onto the springs and taking up slack happen in these 3 s, before the start
        // position is read.
        rig.Run(3f);
        var start = rig.Body.Position;
        rig.Run(60f);
        float moved = Vector3.Distance(start, rig.Body.Position);
        _out.WriteLine($"{car} {slope}: moved {moved * 1000f:F2} mm in 60 s");
        Assert.True(moved < 0.01f, $"{car} {slope}: moved {moved * 1000f:F1} mm in 60 s");
    }

    [Theory]
    [InlineData(KMTV_CarTemplates.Sparrow)]
    [InlineData(KMTV_CarTemplates.Falcon)]
    [InlineData(KMTV_CarTemplates.Bison)]
    [InlineData(KMTV_CarTemplates.Hornet)]
    public void Drop_from_five_metres_rebounds_little_and_settles_quickly(string car)
    {
        using var rig = new CarRig(car);
        rig.Drive(0f);
        rig.Run(2f);
        float rest = rig.Body.Position.Y;
        rig.Body.Position += new Vector3(0f, 5f, 0f);
        // Clearing the velocity makes it a fall from rest, about 1 s for 5 m, which leaves roughly
        // 4 s of the 250 steps for landing.
        rig.Body.Velocity = Vector3.Zero;
        float landed = -1f, bottom = float.MaxValue, rebound = float.MinValue, settled = -1f;
        for (int i = 0; i < 250; i++)
        {
            rig.Steps(1);
            float y = rig.Body.Position.Y - rest;
            if (landed < 0f && y < 0.05f) landed = rig.Time;
            if (landed < 0f) continue;
            bottom = MathF.Min(bottom, y);
            // Only heights above the lowest point so far count, so the fall itself is not taken
            // for a rebound.
            if (y > bottom) rebound = MathF.Max(rebound, y);
            bool still = MathF.Abs(y) < 0.02f && MathF.Abs(rig.Body.Velocity.Y) < 0.05f;
            // A movement clears the time, so settled ends as the start of the last still stretch:
            // still at 1.9 s, moving at 2.1 s and still again from 2.3 s gives 2.3.
            if (!still) settled = -1f;
            else if (settled < 0f) settled = rig.Time;
        }
        _out.WriteLine($"{car}: rebound {rebound * 100f:F1} cm, settled {settled - landed:F2} s after touching down");
        Assert.True(rebound < 0.5f, $"{car} rebounds {rebound * 100f:F0} cm");
        Assert.True(settled > 0f && settled - landed <= 1.5f, $"{car} settles {settled - landed:F2} s after landing");
    }
}
