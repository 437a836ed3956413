using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content.Sounds;

namespace Sideways.Game.Tests.Content;

/// <summary>Other players' engines share the room's voices: the nearest within hearing sound, the rest go quiet.</summary>
public sealed class EngineVoicesTests
{
    // Distances in metres ("-" out of hearing), the voices allowed, and which cars get one.
    [Theory]
    [InlineData("10 50 30 20", 2, "1001")]
    [InlineData("10 50 30 20", 9, "1111")]
    [InlineData("10 - 30 -", 3, "1010")]
    [InlineData("10 50 30 20", 0, "0000")]
    [InlineData("40 40 40", 2, "110")]
    [InlineData("", 4, "")]
    public void The_nearest_cars_in_hearing_get_the_voices(string distances, int voices, string expected)
    {
        var d = distances.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(x => x == "-" ? float.PositiveInfinity : float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var voiced = new bool[d.Length];
        EngineVoices.Allot(d, voices, voiced);
        Assert.Equal(expected, string.Concat(voiced.Select(v => v ? '1' : '0')));
    }

    [Fact]
    public void In_a_room_voices_follow_the_cars_as_they_move_and_leave_and_a_voiceless_engine_is_silent()
    {
        using var host = new HeadlessHost();
        var ctx = host.Context;
        EngineVoices.Of(ctx).MaxVoices = 2;
        ctx.Audio.Listener.SetPose(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var cars = new[] { 10f, 50f, 30f, 200f, 20f }.Select((d, i) =>
        {
            var o = new SceneObject("Car " + i);
            o.Transform.Position = new Vector3(d, 0f, 0f);
            o.AddComponent<EngineSound>().Remote = true;
            return o;
        }).ToArray();
        string Voiced() => string.Concat(cars.Select(c => c.IsDestroyed ? '-' : c.GetComponent<EngineSound>()!.HasVoice ? '1' : '0'));

        host.StepSeconds(2f);
        Assert.Equal("10001", Voiced());
        Assert.Equal(5, EngineVoices.Of(ctx).Count);
        Assert.Equal(0f, cars[1].GetComponent<EngineSound>()!.Source!.Volume); // exact silence: the mixer skips it

        // A car coming up close takes a voice from the farther voiced one.
        cars[1].Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        Assert.Equal("11000", Voiced());

        // A voiced car keeps its voice against one only a little nearer; a clearly nearer one takes it.
        cars[0].Transform.Position = new Vector3(30f, 0f, 0f);
        cars[2].Transform.Position = new Vector3(28f, 0f, 0f);
        cars[4].Transform.Position = new Vector3(60f, 0f, 0f);
        host.Step();
        Assert.Equal("11000", Voiced());
        cars[2].Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step();
        Assert.Equal("01100", Voiced());

        // A car that leaves the room gives its voice back.
        ctx.Destroy(cars[2]);
        host.Step(2);
        Assert.Equal(4, EngineVoices.Of(ctx).Count);
        Assert.Equal("11-00", Voiced());
    }
}
