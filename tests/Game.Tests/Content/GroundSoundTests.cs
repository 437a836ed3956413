using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Content.Effects;
using Sideways.Game.Content.Sounds;
using Sideways.Game.Content.Tracks;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Content;

/// <summary>The ground under each wheel, as painted, and the sound that follows it.</summary>
public sealed class GroundSoundTests
{
    // Grass everywhere, a road across it, a gravel trap reaching under the road's edge (the road is painted higher).
    [Theory]
    [InlineData(0f, 0f, GroundSurface.Asphalt)]
    [InlineData(0f, 4.5f, GroundSurface.Asphalt)] // road over the gravel's edge
    [InlineData(0f, 7f, GroundSurface.Gravel)]
    [InlineData(0f, 20f, GroundSurface.Grass)]
    [InlineData(900f, 900f, GroundSurface.Grass)] // the far grass, one big face
    [InlineData(3000f, 0f, null)] // nothing painted
    public void The_highest_painted_ground_under_a_point_is_what_it_stands_on(float x, float z, GroundSurface? expected)
    {
        using var host = new HeadlessHost();
        var batch = new StaticBatch();
        var m = new Material { Name = "Ground" };
        EnvironmentKit.Rect(batch, m, -1400, -1400, 1400, 1400, 0f, Palette.GrassA);
        EnvironmentKit.Rect(batch, m, -200, 3, 200, 8, 0.02f, Palette.Gravel);
        EnvironmentKit.Rect(batch, m, -200, -5, 200, 5, 0.03f, Palette.Asphalt);
        batch.Box(m, new Vector3(0, 1, 30), Vector3.One, Palette.Asphalt); // not ground: a box stands on it
        var root = new SceneObject("Track");
        batch.Build(root.Transform, "Test");
        var map = root.GetComponentInChildren<GroundSurfaceMap>()!;
        Assert.Equal(3, map.FaceCount);
        Assert.Equal(expected, map.At(new Vector3(x, 0.05f, z)));
        Assert.Equal(expected ?? GroundSurface.Asphalt, GroundSurfaceMap.Under(host.Context, new Vector3(x, 0.05f, z)));
    }

    [Fact]
    public void Every_wheel_hears_its_own_ground_as_the_car_leaves_the_road_and_the_roll_becomes_a_rumble()
    {
        using var track = new TrackFixture("Track1", raceCar: 1);
        var car = track.Car!;
        CarEffects.Attach(car.SceneObject);
        var inputs = new KMTV_Inputs { throttleInput = 0.5f };
        car.CarInput!.OverridePlayerInputs = true;
        car.CarInput.OverrideExternalInputs = true;
        car.CarInput.OverrideInputs(inputs);
        track.Host.StepSeconds(3f);
        var ground = car.SceneObject.GetComponent<SurfaceSound>()!;
        var noise = ground.Generator!;
        Assert.Equal(4, ground.WheelCount);
        Assert.Equal("Asphalt Asphalt Asphalt Asphalt", Wheels(ground));
        Assert.True(noise.Asphalt > 0.6f && noise.Grass == 0f && noise.Gravel == 0f, $"{noise.Asphalt} {noise.Grass} {noise.Gravel}");
        Assert.True(noise.Speed > 5f && noise.Wind > 5f, $"speed {noise.Speed}, wind {noise.Wind}");

        // Off the road's edge to the car's right until only grass is under it, still rolling.
        var body = car.Rigidbody!;
        var right = car.Transform.Right;
        var side = Enumerable.Range(8, 40).Select(d => body.Position + right * d)
            .First(p => new[] { -3f, 0f, 3f }.All(k => GroundSurfaceMap.Under(track.Context, p + right * k) == GroundSurface.Grass
                && GroundSurfaceMap.Under(track.Context, p + car.Transform.Forward * k) == GroundSurface.Grass));
        body.Position = side;
        track.Host.StepSeconds(0.3f);
        Assert.Equal("Grass Grass Grass Grass", Wheels(ground));
        Assert.True(noise.Grass > 0.6f && noise.Asphalt == 0f, $"{noise.Asphalt} {noise.Grass}");
    }

    private static string Wheels(SurfaceSound s) => string.Join(" ", Enumerable.Range(0, s.WheelCount).Select(i => s.Under(i)?.ToString() ?? "air"));
}
