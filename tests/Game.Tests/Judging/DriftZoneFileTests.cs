/*
 * Writes a faulty Track1 zone file into a temporary content folder, loads it through
 * DriftZoneLayouts and compares the result with the built-in layout. xUnit creates the class anew
 * for every row, so each one gets its own folder from the constructor and Dispose removes it.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Judging;

namespace Sideways.Game.Tests.Judging;

/// <summary>A hand-edited zone file that cannot be judged costs one log line and the built-in zones.</summary>
public sealed class DriftZoneFileTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "sideways-zones-" + Guid.NewGuid().ToString("N"));

    public DriftZoneFileTests() => Directory.CreateDirectory(Path.Combine(_content, "resources"));

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// In order: JSON cut off in the middle, an empty zone list, an entry gate with both posts at
    /// one point, star scores that fall instead of rise, and null, for which no file is written.
    /// </summary>
    [Theory]
    [InlineData("{ \"track\": \"Track1\", \"zones\": [ { \"name\": ", "not valid")]
    [InlineData("{ \"track\": \"Track1\", \"zones\": [] }", "has no zones")]
    [InlineData("{ \"zones\": [ { \"name\": \"A\", \"entry\": { \"left\": { \"x\": 0, \"z\": 0 }, \"right\": { \"x\": 0, \"z\": 0 } } } ] }", "two distinct posts")]
    [InlineData("{ \"zones\": [ { \"name\": \"A\", \"entry\": { \"left\": { \"x\": 0, \"z\": 0 }, \"right\": { \"x\": 5, \"z\": 0 } }, \"exit\": { \"left\": { \"x\": 0, \"z\": 9 }, \"right\": { \"x\": 5, \"z\": 9 } }, \"clips\": [ { \"at\": { \"x\": 1, \"z\": 1 } } ], \"stars\": [300, 200, 100] } ] }", "three rising star scores")]
    [InlineData(null, "missing")]
    public void A_broken_zone_file_falls_back_to_the_built_in_zones_with_one_line(string? json, string says)
    {
        if (json != null) File.WriteAllText(Path.Combine(_content, "resources", "DriftZones_Track1.json"), json);
        // Capturing starts before the host is built, so Assert.Single also rules out extra lines
        // logged during start-up.
        using var capture = Log.Capture();
        using var host = new HeadlessHost(new GameContext(contentRoot: _content));

        var set = DriftZoneLayouts.Load(host.Context, "Track1")!;

        Assert.Equal(DriftZoneLayouts.BuiltIn("Track1")!.zones.Select(z => z.name), set.zones.Select(z => z.name));
        var line = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(says, line.Message);
        Assert.Contains("built-in", line.Message);
    }
}
