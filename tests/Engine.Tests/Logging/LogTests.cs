/*
 * Checks what Log.Capture records and how an entry is formatted as text. A capture follows the
 * asynchronous flow that opened it, including work started from that flow, so parallel tests do
 * not see each other's entries. Captures also nest: an entry goes to the inner and the outer one
 * until the inner is disposed.
 */
using Sideways.Engine.Logging;

namespace Sideways.Engine.Tests.Logging;

public sealed class LogTests
{
    [Fact]
    public void CaptureRecordsLevelChannelAndMessage()
    {
        using var capture = Log.Capture();

        Log.Info("started");
        Log.Warning("physics", "step took 40 ms");
        Log.Error("network", "room closed");
        // A null channel falls back to "general" and a null message becomes an empty string.
        Log.Write(LogLevel.Info, null, null);

        Assert.Equal(
            [
                (LogLevel.Info, "general", "started"),
                (LogLevel.Warning, "physics", "step took 40 ms"),
                (LogLevel.Error, "network", "room closed"),
                (LogLevel.Info, "general", ""),
            ],
            capture.Entries.Select(e => (e.Level, e.Channel, e.Message)));
    }

    [Fact]
    public async Task ParallelFlowsEachCaptureOnlyTheirOwnEntries()
    {
        var flows = Enumerable.Range(0, 8).Select(flow => Task.Run(async () =>
        {
            using var capture = Log.Capture();
            for (var i = 0; i < 50; i++)
            {
                // Half the entries come from work the flow starts, which inherits its capture.
                if (i % 2 == 0)
                    Log.Info($"flow {flow}");
                else
                    await Task.Run(() => Log.Info($"flow {flow}"));
            }
            // The list is read after the using has disposed the capture, so Entries must remain
            // readable past that point.
            return capture.Entries;
        })).ToArray();

        var results = await Task.WhenAll(flows);

        for (var flow = 0; flow < results.Length; flow++)
        {
            // Exactly 50 means that nothing was lost in the inner tasks and nothing leaked in from
            // the other seven flows.
            Assert.Equal(50, results[flow].Count);
            Assert.All(results[flow], e => Assert.Equal($"flow {flow}", e.Message));
        }
    }

    [Fact]
    public void NestedCapturesBothRecordAndDisposingRestoresTheOuterOne()
    {
        using var outer = Log.Capture();
        Log.Info("one");
        using (var inner = Log.Capture())
        {
            Log.Info("two");
            // The inner capture starts empty, so it lacks "one", which was logged before it was
            // opened.
            Assert.Equal(["two"], inner.Entries.Select(e => e.Message));
        }
        Log.Info("three");

        Assert.Equal(["one", "two", "three"], outer.Entries.Select(e => e.Message));
    }

    [Fact]
    public void EntriesFormatAsTimestampLevelChannelMessage()
    {
        // Single-digit date parts show the zero padding, and WARN is padded to the width of ERROR
        // so that the channels line up.
        var entry = new LogEntry(new DateTime(2024, 3, 5, 7, 8, 9, 123, DateTimeKind.Utc), LogLevel.Warning, "physics", "wheel slip");

        Assert.Equal("2024-03-05 07:08:09.123Z WARN  [physics] wheel slip", entry.ToString());
        Assert.StartsWith("2024-03-05 07:08:09.123Z ERROR [net] x", (entry with { Level = LogLevel.Error, Channel = "net", Message = "x" }).ToString());
    }
}
