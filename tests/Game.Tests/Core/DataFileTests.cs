/*
 * Checks how the game copes with data files that are truncated, out of range or partly null. Each
 * test works on its own temporary copy of the content folder, made in the constructor and deleted
 * in Dispose, so it can overwrite files freely. A test writes the bad file first, then starts log
 * capture, then makes a host on the copy, because lines logged during loading have to be caught.
 * It then compares both the values the game ends up with and the number of lines logged.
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
    /// xUnit makes a new instance for each test case, so the Guid gives every case a folder of its
    /// own and no edit reaches another case or the repository.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "sideways-content-" + Guid.NewGuid().ToString("N"));

    public DataFileTests()
    {
        foreach (var file in Directory.GetFiles(GameFixture.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_content, Path.GetRelativePath(GameFixture.ContentRoot, file));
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
        var shipped = JsonRecord.FromJson<VX_Settings>(File.ReadAllText(Path.Combine(GameFixture.ContentRoot, "resources", "VX_Settings.json")))!;
        var builtIn = new VX_Settings();
        // Reflection covers a newly added public field without a change here. Arrays need their
        // own branch because Equals compares them by reference, which would fail for two equal
        // lists.
        foreach (var field in typeof(VX_Settings).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? expected = field.GetValue(shipped), actual = field.GetValue(builtIn);
            if (expected is string[] names) Assert.Equal(names, (string[]?)actual);
            else Assert.True(Equals(expected, actual), $"{field.Name}: the file says {expected}, the built-in value is {actual}");
        }
    }

    [Fact]
    public void ABrokenSettingsFileIsReportedOnceOverARaceAndReadAgainOnceItChanges()
    {
        // The text stops after a key's colon, so it cannot be parsed at all and no part of it can
        // be used.
        File.WriteAllText(Resource("VX_Settings"), "{ \"timeScale\": 1, \"startCurrency\": ");
        using var capture = Log.Capture();
        using var host = NewHost();
        SidewaysGame.Configure(host.Context);
        host.Context.Scenes.LoadImmediate("Track1");

        // Six hundred steps give the race many chances to ask for the settings again; the count
        // below holds only if the failure is not logged each time.
        host.Step(600);

        var errors = capture.Entries.Where(e => e.Channel == "resources").ToList();
        Assert.Equal(2, errors.Count); // the parse error, with the file's path, and the switch to built-in values
        Assert.Contains(Resource("VX_Settings"), errors[0].Message);
        Assert.Equal("gameplay_music", VX_Settings.For(host.Context).gameplaySoundtrack);

        // With no wait between rechecks, the next Load can look at the changed file at once.
        host.Context.Resources.FailedFileRecheck = TimeSpan.Zero;
        File.WriteAllText(Resource("VX_Settings"), "{ \"startCurrency\": 77, \"driftCoinsMP\": 12345 }");
        var mended = host.Context.Resources.Load<VX_Settings>(nameof(VX_Settings));
        Assert.Equal(77, mended?.startCurrency);
    }

    /// <summary>
    /// Too large a value comes down to the upper limit (1e30 to 10), but a time scale of 0 or −1
    /// becomes 1. The expected values are boxed, so each must have its field's type: 0 for the int,
    /// 10f for the float.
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
        var line = Assert.Single(capture.Entries);
        Assert.Contains(field, line.Message);
        Assert.Contains(Resource("VX_Settings"), line.Message);
    }

    [Fact]
    public void NullAndUnknownCatalogCarsAreLeftOutAndTheGameStartsWithTheRest()
    {
        // Entries 1 (null) and 2 (null car) share one error line and the unknown car at 3 gets its
        // own, which makes two. The null car in lastAdded adds no error.
        File.WriteAllText(Resource("VX_PlayerCars"), """
            { "playerCars": [
                { "car": "Player Cars/Sparrow", "price": 0 }, null, { "car": null, "price": 5 },
                { "car": "Player Cars/Nope", "price": 1 }, { "car": "Player Cars/Falcon", "price": 15000 } ],
              "lastAdded": { "car": null } }
            """);
        using var capture = Log.Capture();
        using var host = NewHost();
        SidewaysGame.Configure(host.Context);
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
}
