/*
 * Checks the file-backed preference store across real process boundaries: a child process writes
 * values, is killed while writing, or holds the file under an exclusive lock. Each test starts the
 * child through ChildProcess with this class's temporary data home, so both sides must resolve a
 * profile name to the same database file. The child's stdout lines and its exit tell the parent
 * when it may look at the file. Each test uses its own profile, which keeps their databases apart.
 */
using Sideways.Engine.Preferences;
using Sideways.Engine.Tests.PrefsChild;

namespace Sideways.Engine.Tests.Preferences;

public sealed class PreferenceChildProcessTests : IDisposable
{
    /// <summary>
    /// Bounds the waits on a child, so one that hangs cancels the read or wait instead of blocking
    /// the test run.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly TempDirectory _dataHome = new();

    private string DatabasePath(string profile) => PreferencePaths.ForProfile(profile, _dataHome.Path);

    public void Dispose() => _dataHome.Dispose();

    [Fact]
    public async Task ValuesWrittenByAnotherProcessAreSeenOnReloadAndReopen()
    {
        // SQLite creates a missing file but not a missing directory, so the profile directory must
        // exist before the store is opened.
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath("shared"))!);
        using var open = new SqlitePreferenceStore(DatabasePath("shared"));
        // Gives this store an older value of its own, so reading 1234 after Reload shows that the
        // child's write replaced it.
        open.SetInt("coins", 1);

        using var child = ChildProcess.Start("write", "shared", _dataHome.Path);
        // Reading starts before the wait so a full stderr pipe cannot block the child, and the
        // text is at hand for the failure message.
        var stderr = child.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Timeout);
        await child.WaitForExitAsync(timeout.Token);
        Assert.True(child.ExitCode == 0, $"child exited with {child.ExitCode}: {await stderr}");

        open.Reload();
        using var reopened = new SqlitePreferenceStore(DatabasePath("shared"));
        foreach (var store in new[] { open, reopened })
        {
            Assert.Equal(ChildProgram.Coins, store.GetInt("coins"));
            Assert.Equal(ChildProgram.Volume, store.GetFloat("volume"));
            Assert.Equal(ChildProgram.Name, store.GetString("name"));
        }
    }

    [Fact]
    public async Task AProcessKilledMidBurstKeepsEveryWriteItReported()
    {
        const int ReportsBeforeKill = 2000;
        var reported = new List<int>();
        using (var child = ChildProcess.Start("burst", "crash", _dataHome.Path))
        {
            var stderr = child.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(Timeout);
            try
            {
                while (reported.Count < ReportsBeforeKill)
                {
                    var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                    if (line is null)
                        Assert.Fail($"child stopped early: {await stderr}");
                    // While the child is alive each line must be complete, so a malformed one
                    // fails the test here instead of being skipped as it is after the kill.
                    reported.Add(ParseReport(line) ?? throw new InvalidDataException($"unexpected child output '{line}'"));
                }
            }
            finally
            {
                // Sits in finally because the child's burst loop has no end: a timeout or a bad
                // line must stop it too.
                child.Kill(); // SIGKILL: no finalizers, no connection close, no checkpoint.
            }
            // Reports already in the pipe when the kill landed count too; a line cut short does not.
            while (await child.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                if (ParseReport(line) is { } i)
                    reported.Add(i);
            }
            await child.WaitForExitAsync(timeout.Token);
            Assert.NotEqual(0, child.ExitCode);
        }

        using var store = PreferenceStoreFactory.OpenFile(DatabasePath("crash"), out var status);
        Assert.Null(status.Notice);
        // Keys count up from 0, so the default of -1 can never match and an absent key is counted
        // as lost.
        var missing = reported.Where(i => store.GetInt($"key{i}", -1) != i).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} of {reported.Count} reported writes lost, first key{missing.FirstOrDefault()}");
    }

    [Fact]
    public async Task AFileAnotherProgramHoldsIsRetriedThenLeftAloneAndTheSessionSaysItIsNotSaving()
    {
        var path = DatabasePath("busy");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Creates the prefs table that the child's hold query reads, and leaves a value to look
        // for once the lock is gone.
        using (var healthy = new SqlitePreferenceStore(path))
            healthy.SetInt("Currency", 10046);

        IPreferenceStore store;
        PreferenceStatus status;
        using (var child = ChildProcess.Start("hold", "busy", _dataHome.Path))
        {
            using var timeout = new CancellationTokenSource(Timeout);
            Assert.Equal("held;", await child.StandardOutput.ReadLineAsync(timeout.Token));

            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The child holds its lock until stdin closes, so the file stays busy for the whole
            // one-second allowance. The check below accepts 0.9 seconds to leave room for timer
            // slack.
            store = PreferenceStoreFactory.OpenFile(path, TimeSpan.FromSeconds(1), out status);
            Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.9), $"gave up after {clock.Elapsed} without waiting");

            // End of input lets the child's Hold return and drop its lock; waiting for the exit
            // ensures the file is free before it is opened again.
            child.StandardInput.Close();
            await child.WaitForExitAsync(timeout.Token);
        }
        using (store)
        {
            Assert.IsType<MemoryPreferenceStore>(store);
            Assert.False(status.Saving);
            Assert.Null(status.DamagedCopyPath);
            Assert.Contains("in use by another program", status.Notice);
            Assert.Contains(path, status.Notice);
        }

        // A busy file must not be treated as a damaged one: no copy is set aside, and the value
        // 10046 is still in place.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.damaged-*"));
        using var reopened = PreferenceStoreFactory.OpenFile(path, out var after);
        Assert.Null(after.Notice);
        Assert.Equal(10046, reopened.GetInt("Currency"));
    }

    /// <summary>
    /// Returns null unless the line is an integer followed by a semicolon. "12;" gives 12, while
    /// "12" gives null, since it may be the start of "123;" cut short.
    /// </summary>
    private static int? ParseReport(string line) =>
        line.EndsWith(';') && int.TryParse(line.AsSpan(0, line.Length - 1), out var i) ? i : null;
}
