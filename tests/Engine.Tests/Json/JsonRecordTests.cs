/*
 * Pins the JSON format of JsonRecord and how it reads input back, using small record types with
 * preset field values. Those presets matter: they show which fields a partial document left alone.
 * The tests cover the exact text written, round trips, tolerant reading, error messages, and
 * overwriting an existing object. FromJson and FromJsonOverwrite throw JsonException on bad input,
 * while TryFromJson returns false with a message.
 */
using System.Numerics;
using System.Text.Json;
using Sideways.Engine.Json;

namespace Sideways.Engine.Tests.Json;

public sealed class JsonRecordTests
{
    /// <summary>
    /// Gravel is 5 although it is second in the list, so a test can tell the enum's value from its
    /// position.
    /// </summary>
    public enum Surface { Asphalt, Gravel = 5, Ice }

    public class Pose
    {
        public int lap = 2;
        public Surface surface = Surface.Gravel;
        public Vector3 position = new(1, 2.5f, -3);
        public Quaternion rotation = Quaternion.Identity;
        public Color tint = Color.Red;
        /// <summary>
        /// Neither this property nor the scratch field below appears in the expected JSON:
        /// properties and fields marked NonSerialized are skipped.
        /// </summary>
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

    public sealed class CarTuning
    {
        public string name = "Coupe";
        public float mass = 1200f;
        public Color paint = Color.White;
        public Wheel front = new();
        public Wheel[] wheels = [];
        public List<Wheel> spares = [];
        public Dictionary<string, int> upgrades = [];
        /// <summary>
        /// Written out, but not assigned when reading, because it is readonly.
        /// </summary>
        public readonly int version = 1;
    }

    [Fact]
    public void WritesPublicFieldsInDeclarationOrderWithEnumsAsNumbersAndLowerCaseVectors()
    {
        Assert.Equal(
            """{"lap":2,"surface":5,"position":{"x":1,"y":2.5,"z":-3},"rotation":{"x":0,"y":0,"z":0,"w":1},"tint":{"r":1,"g":0,"b":0,"a":1}}""",
            JsonRecord.ToJson(new Pose()));
        // Inherited fields are written before those of the derived class, so driver follows tint.
        Assert.EndsWith("""{"r":1,"g":0,"b":0,"a":1},"driver":"Ada"}""", JsonRecord.ToJson(new RacePose()));
        Assert.Equal("""{"r":0.25,"g":0.5,"b":1,"a":0}""", JsonRecord.ToJson(new Color(0.25f, 0.5f, 1f, 0f)));
    }

    [Fact]
    public void NestedRecordsArraysListsAndFloatsRoundTrip()
    {
        // The values are awkward on purpose: 1/3 and 0.1 have no exact binary form, float.Epsilon
        // and float.MaxValue are extremes, and the name mixes quotes with non-ASCII letters.
        var tuning = new CarTuning
        {
            name = "Drift \"King\" – ü",
            mass = 0.1f,
            paint = new Color(1f / 3f, float.Epsilon, 1f, 0.5f),
            front = new Wheel { grip = 1.7f, size = new Vector2(-1, float.MaxValue) },
            wheels = [new Wheel(), new Wheel { grip = 0.9f }],
            spares = [new Wheel { grip = 2f }],
            upgrades = { ["turbo"] = 2 },
        };

        var json = JsonRecord.ToJson(tuning, pretty: true);
        var read = JsonRecord.FromJson<CarTuning>(json);

        Assert.Contains("\n", json);
        // Quotes are escaped, while the dash and ü stay as they are.
        Assert.Contains("Drift \\\"King\\\" – ü", json);
        // The records are classes without value equality, so the two objects are compared through
        // their JSON text.
        Assert.Equal(JsonRecord.ToJson(tuning), JsonRecord.ToJson(read));
        Assert.Equal(tuning.paint, read.paint);
        Assert.Equal(0.1f, read.mass);
        Assert.Equal(0.9f, read.wheels[1].grip);
    }

    [Fact]
    public void MissingFieldsKeepDefaultsAndUnknownKeysAreIgnored()
    {
        // The comment and the trailing comma are part of the test, as the reader has to accept
        // both.
        var tuning = JsonRecord.FromJson<CarTuning>("""
            {
              // hand-edited asset
              "mass": 900,
              "turbo": { "boost": [1, 2] },
              "front": { "grip": 2, "size": { "X": 0.5 } },
              "Name": "wrong case is unknown",
            }
            """);

        Assert.Equal("Coupe", tuning.name);
        Assert.Equal(900f, tuning.mass);
        Assert.Equal(2f, tuning.front.grip);
        // Vector components match in either case, so "X" is read, whereas the record key "Name" is
        // not taken for name. The missing y becomes 0, not the 0.2 that Wheel presets.
        Assert.Equal(new Vector2(0.5f, 0f), tuning.front.size);
        Assert.Equal(Color.White, tuning.paint);
        Assert.Equal(Quaternion.Identity, JsonRecord.FromJson<Pose>("""{"rotation":{}}""").rotation);
    }

    /// <summary>
    /// The expected fragment depends on the kind of error: a wrong value type gives the path to the
    /// field, broken syntax gives the line, and an empty text or an array at the root gives the
    /// target type's name.
    /// </summary>
    [Theory]
    [InlineData("", "CarTuning")]
    [InlineData("null", "null")]
    [InlineData("[1, 2]", "CarTuning")]
    [InlineData("{\"mass\": \"heavy\"}", "$.mass")]
    [InlineData("{\n  \"mass\": 1,\n  \"name\": oops\n}", "line 3")]
    [InlineData("{\"wheels\": [{\"grip\": 1}, {\"grip\": true}]}", "$.wheels[1].grip")]
    [InlineData("{\"paint\": {\"r\": 1", "line 1")]
    public void TryFromJsonReportsBadInputInsteadOfThrowing(string json, string expectedInError)
    {
        Assert.False(JsonRecord.TryFromJson<CarTuning>(json, out var value, out var error));
        Assert.Null(value);
        Assert.Contains(expectedInError, error);
        Assert.Throws<JsonException>(() => JsonRecord.FromJson<CarTuning>(json));
    }

    [Fact]
    public void OverwriteChangesOnlyTheFieldsGivenAndFillsNestedRecordsInPlace()
    {
        // Kept in a variable so the test can show that this same Wheel was filled in, not replaced
        // by a new one.
        var front = new Wheel { grip = 1.2f, size = new Vector2(3, 4) };
        var tuning = new CarTuning { name = "Custom", front = front, paint = new Color(0.1f, 0.2f, 0.3f, 0.4f) };

        JsonRecord.FromJsonOverwrite("""{"mass": 950, "front": {"grip": 3}, "paint": {"g": 1}, "wheels": [{}], "version": 2}""", tuning);

        Assert.Equal(("Custom", 950f), (tuning.name, tuning.mass));
        Assert.Same(front, tuning.front);
        Assert.Equal((3f, new Vector2(3, 4)), (front.grip, front.size));
        // Green alone was given, so the other three components keep their earlier values.
        Assert.Equal(new Color(0.1f, 1f, 0.3f, 0.4f), tuning.paint);
        // An empty object in the array still produces a Wheel with its preset grip of 1.
        Assert.Equal(1f, Assert.Single(tuning.wheels).grip);
        Assert.Equal(1, tuning.version);
    }

    /// <summary>
    /// In the first three cases a valid mass comes before the error, so an overwrite that applied
    /// fields as it read them would leave 950 behind.
    /// </summary>
    [Theory]
    [InlineData("""{"mass": 950, "name": 5}""", "$.name")]
    [InlineData("""{"mass": 950, "front": {"grip": "x"}}""", "$.front.grip")]
    [InlineData("""{"mass": 950,""", "line 1")]
    [InlineData("""[]""", "CarTuning")]
    public void OverwriteWithBadJsonThrowsAndChangesNothing(string json, string expectedInError)
    {
        var tuning = new CarTuning();

        var error = Assert.Throws<JsonException>(() => JsonRecord.FromJsonOverwrite(json, tuning));

        Assert.Contains(expectedInError, error.Message);
        Assert.Equal(JsonRecord.ToJson(new CarTuning()), JsonRecord.ToJson(tuning));
    }
}
