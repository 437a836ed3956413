/*
 * Checks how the game copes with damaged, out-of-range or null data files, and that the built-in
 * values equal the shipped ones. Each test works on its own temporary copy of the content folder:
 * the constructor makes it, the test overwrites one file in it, and Dispose deletes it. Log
 * capture starts before the host is created, so messages logged while files are first read are
 * counted as well. The tests then check both the values in use and the number and wording of the
 * log lines.
 */
using System.Reflection;
using Sideways.Engine;
using Sideways.Engine.Json;
using Sideways.Engine.Logging;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Core;

/// <summary>Hand-edited data files: a broken one costs one log line and the built-in values, never a crash or a hang.</summary>
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test runs and parallel test classes out of each other's
    /// folders.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "sideways-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for every test case, each theory row included, so a file broken
    /// by one case is whole again for the next.
    /// </summary>
    public DataFileTests()
    {
        foreach (var file in Directory.GetFiles(GameFixture.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_content, Path.GetRelativePath(GameFixture.ContentRoot, file));
            // File.Copy does not create folders, so the target's folder has to exist first;
            // creating one that already exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private string Resource(string name) => Path.Combine(_content, "resources", name + ".json");

    private HeadlessHost NewHost() => new(new GameContext(contentRoot: _content));

    [Fact]
    public void TheBuiltInSettingsAreTheShippedFile()
    {
        // Read from the fixture's content root, not from the copy, as the shipped file is what the
        // defaults are held against.
        var shipped = JsonRecord.FromJson<VX_Settings>(File.ReadAllText(Path.Combine(GameFixture.ContentRoot, "resources", "VX_Settings.json")))!;
        var builtIn = new VX_Settings();
        // Reflection covers the public instance fields, so a field added to VX_Settings is
        // compared without touching this test.
        foreach (var field in typeof(VX_Settings).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? expected = field.GetValue(shipped), actual = field.GetValue(builtIn);
            // Arrays compare by reference under Equals, so string arrays go through Assert.Equal,
            // which compares their elements.
            if (expected is string[] names) Assert.Equal(names, (string[]?)actual);
            else Assert.True(Equals(expected, actual), $"{field.Name}: the file says {expected}, the built-in value is {actual}");
        }
    }

    [Fact]
    public void ABrokenSettingsFileIsReportedOnceOverARaceAndReadAgainOnceItChanges()
    {
        // The JSON stops after a key, so parsing fails instead of yielding a half-filled object.
        File.WriteAllText(Resource("VX_Settings"), "{ \"timeScale\": 1, \"startCurrency\": ");
        using var capture = Log.Capture();
        using var host = NewHost();
        SidewaysGame.Configure(host.Context);
        host.Context.Scenes.LoadImmediate("Track1");

        // The race keeps running on the broken file for 600 steps; a report repeated on later
        // reads would break the single-entry check below.
        host.Step(600);

        // One line: the parse error, with the file's path, and the switch to built-in values.
        var error = Assert.Single(capture.Entries, e => e.Channel == "resources");
        Assert.Contains(Resource("VX_Settings"), error.Message);
        Assert.Contains("built-in values are used", error.Message);
        Assert.Equal("gameplay_music", VX_Settings.For(host.Context).gameplaySoundtrack);

        // With no wait between rechecks, the next Load looks at the rewritten file straight away.
        host.Context.Resources.FailedFileRecheck = TimeSpan.Zero;
        File.WriteAllText(Resource("VX_Settings"), "{ \"startCurrency\": 77, \"driftCoinsMP\": 12345 }");
        var mended = host.Context.Resources.Load<VX_Settings>(nameof(VX_Settings));
        Assert.Equal(77, mended?.startCurrency);
    }

    /// <summary>
    /// Too large a value comes down to the upper limit (1e30 to 10, 1e9 to 60), while a timeScale
    /// of zero or less becomes 1, not the nearest small number. A negative startCurrency becomes 0.
    /// </summary>
    [Theory]
    [InlineData("\"timeScale\": 1e30", "timeScale", 10f)]
    [InlineData("\"timeScale\": 0", "timeScale", 1f)]
    [InlineData("\"timeScale\": -1", "timeScale", 1f)]
    [InlineData("\"driftTime\": 1e9", "driftTime", 60f)]
    [InlineData("\"startCurrency\": -5", "startCurrency", 0)]
    public void SettingsOutsideTheirRangeAreBroughtBackWithOneLine(string json, string field, object expected)
    {
        File.WriteAllText(Resource("VX_Settings"), "{ " + json + " }");
        using var capture = Log.Capture();
        using var host = NewHost();

        var settings = VX_Settings.Instance!;

        Assert.Equal(expected, typeof(VX_Settings).GetField(field)!.GetValue(settings));
        // No filter is applied here: any second log entry, whatever its channel or level, fails
        // the test.
        var line = Assert.Single(capture.Entries);
        Assert.Contains(field, line.Message);
        Assert.Contains(Resource("VX_Settings"), line.Message);
    }

    [Fact]
    public void NullAndUnknownCatalogCarsAreLeftOutAndTheGameStartsWithTheRest()
    {
        // By index the list holds Sparrow (0), null (1), an entry with a null car (2), the unknown
        // Nope (3) and Falcon (4). Indexes 1 and 2 share one error line and Nope gets its own,
        // which makes the two lines expected below; the null car in lastAdded adds none.
        File.WriteAllText(Resource("VX_PlayerCars"), """
            { "playerCars": [
                { "car": "Player Cars/Sparrow", "price": 0 }, null, { "car": null, "price": 5 },
                { "car": "Player Cars/Nope", "price": 1 }, { "car": "Player Cars/Falcon", "price": 15000 } ],
              "lastAdded": { "car": null } }
            """);
        using var capture = Log.Capture();
        using var host = NewHost();
        SidewaysGame.Configure(host.Context);
        // Both the scene at build index 0 and the track are run, so the error count also shows
        // that the second scene does not repeat the report.
        host.Context.Scenes.LoadImmediate(0);
        host.Step(30);
        host.Context.Scenes.LoadImmediate("Track1");
        host.Step(120);

        Assert.Equal(["Sparrow", "Falcon"], VX_PlayerCars.Instance!.playerCars.Select(c => c.CarName));
        Assert.NotNull(VX_GameplayManager.Instance?.currentPlayerCar);
        var lines = capture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("index 1, 2", lines[0]);
        Assert.Contains("'Player Cars/Nope'", lines[1]);
    }

    [Fact]
    public void TheBuiltInCarCatalogIsTheShippedFile()
    {
        var shipped = JsonRecord.FromJson<VX_PlayerCars>(File.ReadAllText(Path.Combine(GameFixture.ContentRoot, "resources", "VX_PlayerCars.json")))!;
        var builtIn = new VX_PlayerCars();
        // Turns a car entry into text such as "name=value,name=value", so that entries of a type
        // compared by reference can be matched by content, and a null entry can be matched too.
        string Fields(VX_PlayerCars.SelectablePlayerCars? c) => c == null ? "null"
            : string.Join(",", typeof(VX_PlayerCars.SelectablePlayerCars).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => $"{f.Name}={f.GetValue(c)}"));
        Assert.Equal(shipped.playerCars.Select(Fields), builtIn.playerCars.Select(Fields));
        Assert.Equal(Fields(shipped.lastAdded), Fields(builtIn.lastAdded));
        // The two fields are playerCars and lastAdded, both compared above. A third public field
        // fails here until a comparison for it is added.
        Assert.Equal(2, typeof(VX_PlayerCars).GetFields(BindingFlags.Public | BindingFlags.Instance).Length);
    }

    // A catalog broken in any of these ways: the race starts in a built-in car, and one line names the file and why.
    [Theory]
    [InlineData("{ \"playerCars\": [ { \"car\": ", "not valid")]
    [InlineData("null", "is null")]
    [InlineData("[]", "not valid")]
    [InlineData("{ \"playerCars\": [] }", "holds no usable car")]
    [InlineData("{ \"playerCars\": null }", "'playerCars' is null")]
    [InlineData("{ \"playerCars\": [ null, null ] }", "holds no usable car")]
    [InlineData("{ \"playerCars\": [ { \"car\": \"Player Cars/Nope\" } ] }", "cars has a vehicle template")]
    [InlineData("{ \"playerCars\": 5 }", "not valid")]
    [InlineData("{ \"playerCars\": [ { \"car\": 5, \"price\": \"x\" } ] }", "not valid")]
    [InlineData("LONG", "cars has a vehicle template")]
    [InlineData("MANY", "more than 1000 entries")]
    [InlineData("HUGE", "more than the 1048576")]
    [InlineData("BIG", "more than the 1048576")]
    public void ABrokenCarCatalogFallsBackToTheBuiltInOneWithOneLine(string json, string reason)
    {
        var file = Resource("VX_PlayerCars");
        // The upper-case words stand for texts too long for an attribute. LONG is valid JSON under
        // the size limit, so it gets as far as the template check. MANY is about 165,000
        // characters, under the size limit but over 1000 entries. HUGE is about 3.3 million
        // characters and BIG holds a string of 2,097,152, so both exceed the size limit of
        // 1048576.
        File.WriteAllText(file, json switch
        {
            "LONG" => $"{{ \"playerCars\": [ {{ \"car\": \"Player Cars/{new string('x', 200_000)}\" }} ] }}",
            "MANY" => "{ \"playerCars\": [" + string.Join(",", Enumerable.Repeat("{ \"car\": \"Player Cars/Sparrow\" }", 5_000)) + "] }",
            "HUGE" => "{ \"playerCars\": [" + string.Join(",", Enumerable.Repeat("{ \"car\": \"Player Cars/Sparrow\" }", 100_000)) + "] }",
            "BIG" => "{ \"playerCars\": [], \"lastAdded\": { \"car\": \"" + new string('x', 2 << 20) + "\" } }",
            _ => json,
        });
        using var capture = Log.Capture();
        using var host = NewHost();
        SidewaysGame.Configure(host.Context);
        host.Context.Scenes.LoadImmediate("Track1");
        host.Step(30);

        Assert.Equal(["Sparrow", "Falcon", "Bison", "Hornet"], VX_PlayerCars.Instance!.playerCars.Select(c => c.CarName));
        Assert.NotNull(VX_GameplayManager.Instance?.currentPlayerCar);
        var lines = capture.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        var line = Assert.Single(lines, e => e.Message.Contains(file));
        Assert.True(line.Message.Contains(reason), line.Message);
        Assert.Contains("built-in", line.Message);
        // This matters for LONG, whose car name alone has 200,000 characters: a message quoting it
        // whole would fail.
        Assert.True(line.Message.Length < 2000, "the line does not carry the file's text");
        // The pattern covers both channel names, so neither may carry a further error; errors on
        // other channels are not judged here.
        Assert.DoesNotContain(lines, e => e != line && e.Channel is "resources" or "content");
    }

    [Theory]
    [InlineData("null", "holds null")]
    [InlineData("{ \"productName\": null, \"version\": null, \"ads\": null, \"placements\": null, \"services\": null, \"network\": null }",
        "productName, version, ads, placements, services, network are null")]
    public void ANullSettingsFileIsNamedAndTheDefaultsUsed(string json, string reason)
    {
        // This file sits at the root of the content folder, not under resources, so the Resource
        // helper does not apply.
        File.WriteAllText(Path.Combine(_content, "settings.json"), json);
        using var capture = Log.Capture();

        var settings = DeploymentSettings.Load(_content);

        var line = Assert.Single(capture.Entries);
        Assert.Contains(Path.Combine(_content, "settings.json"), line.Message);
        Assert.Contains(reason, line.Message);
        Assert.Equal(new DeploymentSettings().Version, settings.Version);
        // The second row sets network to null explicitly, so a non-null value here shows that the
        // default was put back.
        Assert.NotNull(settings.Network);
    }
}
