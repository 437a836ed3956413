using System.Numerics;
using System.Text.Json;
using Sideways.Engine.Json;

namespace Sideways.Engine.Tests.Json;

public sealed class JsonRecordTests
{
    public enum Surface { Asphalt, Gravel = 5, Ice }

    public class Pose
    {
        public int lap = 2;
        public Surface surface = Surface.Gravel;
        public Vector3 position = new(1, 2.5f, -3);
        public Quaternion rotation = Quaternion.Identity;
        public Color tint = Color.Red;
        public int Property { get; set; } = 9;
        [NonSerialized] public int scratch = 4;
    }

    public sealed class RacePose : Pose
    {
        public string driver = "Ada";
    }

    public sealed class Wheel
    {
        public float grip = 1f;
        public Vector2 size = new(0.6f, 0.2f);
    }

    public sealed class CarSpec
    {
        public string name = "Coupe";
        public float mass = 1200f;
        public Color paint = Color.White;
        public Wheel front = new();
        public Wheel[] wheels = [];
        public List<Wheel> spares = [];
        public Dictionary<string, int> upgrades = [];
        public readonly int version = 1;
    }

    [Fact]
    public void WritesPublicFieldsInDeclarationOrderWithEnumsAsNumbersAndLowerCaseVectors()
    {
        Assert.Equal(
            """{"lap":2,"surface":5,"position":{"x":1,"y":2.5,"z":-3},"rotation":{"x":0,"y":0,"z":0,"w":1},"tint":{"r":1,"g":0,"b":0,"a":1}}""",
            JsonRecord.ToJson(new Pose()));
        Assert.EndsWith("""{"r":1,"g":0,"b":0,"a":1},"driver":"Ada"}""", JsonRecord.ToJson(new RacePose()));
        Assert.Equal("""{"r":0.25,"g":0.5,"b":1,"a":0}""", JsonRecord.ToJson(new Color(0.25f, 0.5f, 1f, 0f)));
    }

    [Fact]
    public void NestedRecordsArraysListsAndFloatsRoundTrip()
    {
        var spec = new CarSpec
        {
            name = "Drift \"King\" – ü",
            mass = 0.1f,
            paint = new Color(1f / 3f, float.Epsilon, 1f, 0.5f),
            front = new Wheel { grip = 1.7f, size = new Vector2(-1, float.MaxValue) },
            wheels = [new Wheel(), new Wheel { grip = 0.9f }],
            spares = [new Wheel { grip = 2f }],
            upgrades = { ["turbo"] = 2 },
        };

        var json = JsonRecord.ToJson(spec, pretty: true);
        var read = JsonRecord.FromJson<CarSpec>(json);

        Assert.Contains("\n", json);
        Assert.Contains("Drift \\\"King\\\" – ü", json);
        Assert.Equal(JsonRecord.ToJson(spec), JsonRecord.ToJson(read));
        Assert.Equal(spec.paint, read.paint);
        Assert.Equal(0.1f, read.mass);
        Assert.Equal(0.9f, read.wheels[1].grip);
    }

    [Fact]
    public void MissingFieldsKeepDefaultsAndUnknownKeysAreIgnored()
    {
        var spec = JsonRecord.FromJson<CarSpec>("""
            {
              // hand-edited asset
              "mass": 900,
              "turbo": { "boost": [1, 2] },
              "front": { "grip": 2, "size": { "X": 0.5 } },
              "Name": "wrong case is unknown",
            }
            """);

        Assert.Equal("Coupe", spec.name);
        Assert.Equal(900f, spec.mass);
        Assert.Equal(2f, spec.front.grip);
        Assert.Equal(new Vector2(0.5f, 0f), spec.front.size);
        Assert.Equal(Color.White, spec.paint);
        Assert.Equal(Quaternion.Identity, JsonRecord.FromJson<Pose>("""{"rotation":{}}""").rotation);
    }

    [Theory]
    [InlineData("", "CarSpec")]
    [InlineData("null", "null")]
    [InlineData("[1, 2]", "CarSpec")]
    [InlineData("{\"mass\": \"heavy\"}", "$.mass")]
    [InlineData("{\n  \"mass\": 1,\n  \"name\": oops\n}", "line 3")]
    [InlineData("{\"wheels\": [{\"grip\": 1}, {\"grip\": true}]}", "$.wheels[1].grip")]
    [InlineData("{\"paint\": {\"r\": 1", "line 1")]
    public void TryFromJsonReportsBadInputInsteadOfThrowing(string json, string expectedInError)
    {
        Assert.False(JsonRecord.TryFromJson<CarSpec>(json, out var value, out var error));
        Assert.Null(value);
        Assert.Contains(expectedInError, error);
        Assert.Throws<JsonException>(() => JsonRecord.FromJson<CarSpec>(json));
    }

    [Fact]
    public void OverwriteChangesOnlyTheFieldsGivenAndFillsNestedRecordsInPlace()
    {
        var front = new Wheel { grip = 1.2f, size = new Vector2(3, 4) };
        var spec = new CarSpec { name = "Custom", front = front, paint = new Color(0.1f, 0.2f, 0.3f, 0.4f) };

        JsonRecord.FromJsonOverwrite("""{"mass": 950, "front": {"grip": 3}, "paint": {"g": 1}, "wheels": [{}], "version": 2}""", spec);

        Assert.Equal(("Custom", 950f), (spec.name, spec.mass));
        Assert.Same(front, spec.front);
        Assert.Equal((3f, new Vector2(3, 4)), (front.grip, front.size));
        Assert.Equal(new Color(0.1f, 1f, 0.3f, 0.4f), spec.paint);
        Assert.Equal(1f, Assert.Single(spec.wheels).grip);
        Assert.Equal(1, spec.version);
    }

    [Theory]
    [InlineData("""{"mass": 950, "name": 5}""", "$.name")]
    [InlineData("""{"mass": 950, "front": {"grip": "x"}}""", "$.front.grip")]
    [InlineData("""{"mass": 950,""", "line 1")]
    [InlineData("""[]""", "CarSpec")]
    public void OverwriteWithBadJsonThrowsAndChangesNothing(string json, string expectedInError)
    {
        var spec = new CarSpec();

        var error = Assert.Throws<JsonException>(() => JsonRecord.FromJsonOverwrite(json, spec));

        Assert.Contains(expectedInError, error.Message);
        Assert.Equal(JsonRecord.ToJson(new CarSpec()), JsonRecord.ToJson(spec));
    }
}
