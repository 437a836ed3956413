/*
 * Exercises the opening of the preference database on real files in a temporary folder: healthy,
 * damaged, unreachable and unwritable. Each test prepares the file first, captures the log, then
 * calls PreferenceStoreFactory.OpenFile and compares three things: the kind of store returned, the
 * status handed out, and what was logged. A damaged file is set aside and saving goes on with a
 * new one, whereas a location that cannot be used or written yields a memory store whose changes
 * are lost.
 */
using Microsoft.Data.Sqlite;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;

namespace Sideways.Engine.Tests.Preferences;

public sealed class PreferenceStoreFactoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly TempDirectory _directory = new();

    private string DatabasePath => _directory.File("preferences.db");

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void AHealthyFileOpensQuietlyWithItsValues()
    {
        // The store is closed before reopening, so the value has to come back from disk.
        using (var store = new SqlitePreferenceStore(DatabasePath))
            store.SetInt("best lap", 61);
        using var capture = Log.Capture();

        using var reopened = PreferenceStoreFactory.OpenFile(DatabasePath, out var status);

        Assert.Null(status.Notice);
        Assert.True(status.Saving);
        Assert.IsType<SqlitePreferenceStore>(reopened);
        Assert.Equal(61, reopened.GetInt("best lap"));
        Assert.Empty(capture.Entries);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("header only")]
    [InlineData("corrupt page")]
    public void ADamagedFileIsMovedAsideAndAFreshStoreStarted(string damage)
    {
        Damage(damage);
        // Taken before OpenFile moves the file, to prove below that the copy set aside is byte for
        // byte the damaged one.
        var original = File.ReadAllBytes(DatabasePath);
        using var capture = Log.Capture();

        using (var store = PreferenceStoreFactory.OpenFile(DatabasePath, out var status))
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            var error = Assert.Single(capture.Entries, e => e.Level == LogLevel.Error);
            Assert.Equal("preferences", error.Channel);
            Assert.Contains(DatabasePath, error.Message);
            // The player's notice and the log entry must be the same text.
            Assert.Equal(status.Notice, error.Message);
            Assert.True(status.Saving);

            var aside = Assert.Single(Directory.GetFiles(_directory.Path, "preferences.db.damaged-*"));
            Assert.Equal(aside, status.DamagedCopyPath);
            Assert.Contains(aside, status.Notice);
            Assert.Equal(original, File.ReadAllBytes(aside));

            Assert.False(store.HasKey("best lap"));
            store.SetInt("best lap", 58);
        }
        // A second opening must be quiet and find the 58, which shows that the replacement is a
        // sound database and not damaged again.
        using var fresh = PreferenceStoreFactory.OpenFile(DatabasePath, out var secondStatus);
        Assert.Null(secondStatus.Notice);
        Assert.Equal(58, fresh.GetInt("best lap"));
    }

    [Fact]
    public void MovingAsideTakesTheJournalsAlongAndNeverOverwritesAnEarlierCopy()
    {
        // Using one fixed time for both moves makes their names collide, down to the second, so
        // the second move has to find another name.
        var now = new DateTime(2025, 6, 1, 12, 30, 45, DateTimeKind.Utc);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            File.WriteAllText(DatabasePath + suffix, "first" + suffix);
        var first = DamagedFiles.MoveAside(DatabasePath, now);
        File.WriteAllText(DatabasePath, "second");

        var second = DamagedFiles.MoveAside(DatabasePath, now);

        Assert.Equal(DatabasePath + ".damaged-20250601T123045Z", first);
        Assert.NotEqual(first, second);
        Assert.Equal(["first", "first-wal", "first-shm"], new[] { "", "-wal", "-shm" }.Select(s => File.ReadAllText(first + s)));
        Assert.Equal("second", File.ReadAllText(second));
        // The pattern matches only journals left beside the database; the copies begin with
        // "preferences.db." and do not count. A stale journal left here could be applied to the
        // next database of that name.
        Assert.Empty(Directory.GetFiles(_directory.Path, "preferences.db-*"));
        Assert.False(File.Exists(DatabasePath));
    }

    [Fact]
    public void AnUnusableLocationFallsBackToMemoryAndSaysProgressIsNotSaved()
    {
        // A regular file where a directory should be: fails the same way for root, unlike permissions.
        var blocker = _directory.File("blocker");
        File.WriteAllText(blocker, "");
        using var capture = Log.Capture();

        using var store = PreferenceStoreFactory.OpenFile(Path.Combine(blocker, "profile", "preferences.db"), out var status);

        Assert.IsType<MemoryPreferenceStore>(store);
        Assert.False(status.Saving);
        Assert.Contains("will not be saved", status.Notice);
        var error = Assert.Single(capture.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(blocker, error.Message);
        store.SetInt("coins", 5);
        Assert.Equal(5, store.GetInt("coins"));
    }

    [Theory]
    [InlineData(false)] // the file as it stands: nothing on disk is touched
    [InlineData(true)]  // commits still in the write-ahead log (another program holds the file): read through it
    public void AProfileThatCannotBeWrittenPlaysOnItsStoredValuesAndChangesNothingOnDisk(bool pendingLog)
    {
        var writer = new SqlitePreferenceStore(DatabasePath);
        writer.SetInt("Currency", 10127);
        writer.SetInt("FalconOwned", 1);
        writer.SetFloat("MasterVolume", 0.4f);
        // With pendingLog the writer stays open, so its commits may still sit in the write-ahead
        // log and a reader of the main file alone would miss them.
        if (!pendingLog) writer.Dispose();
        var before = FolderState();
        using var capture = Log.Capture();

        using (var store = PreferenceStoreFactory.OpenFile(DatabasePath, SqlitePreferenceStore.DefaultBusyTimeout, out var status,
            pendingLog ? PreferenceStoreFactory.Refusal.File : PreferenceStoreFactory.Refusal.Folder))
        {
            Assert.IsType<MemoryPreferenceStore>(store);
            Assert.Equal((10127, 1, 0.4f), (store.GetInt("Currency"), store.GetInt("FalconOwned"), store.GetFloat("MasterVolume")));
            Assert.False(status.Saving);
            Assert.Contains("3 stored values were read", status.Notice);
            Assert.Contains("will not be saved", status.Notice);
            // The memory store still takes changes: 10127 + 58 = 10185. The reopened file at the
            // end must show 10127 again.
            store.AddInt("Currency", 58);
            Assert.Equal(10185, store.GetInt("Currency"));
        }
        Assert.Single(capture.Entries);
        // Compared only with the writer closed, since reading through a live write-ahead log can
        // itself touch the files beside the database.
        if (!pendingLog) Assert.Equal(before, FolderState());
        writer.Dispose();
        using var reopened = new SqlitePreferenceStore(DatabasePath);
        Assert.Equal(10127, reopened.GetInt("Currency"));
    }

    /// <summary>
    /// One line per file in name order, with content hash and write time, so a file that is added,
    /// removed or rewritten with the same bytes shows up.
    /// </summary>
    private string FolderState() => string.Join("\n", Directory.GetFiles(_directory.Path).Order()
        .Select(f => $"{Path.GetFileName(f)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))} {File.GetLastWriteTimeUtc(f):O}"));

    /// <summary>
    /// Creates the three kinds of damage, which differ in how far SQLite gets before it notices.
    /// </summary>
    private void Damage(string damage)
    {
        switch (damage)
        {
            case "garbage":
                // A fixed byte pattern, the same on every run, that does not start with SQLite's
                // signature.
                File.WriteAllBytes(DatabasePath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 + 7)).ToArray());
                break;
            case "header only":
                // The 16-byte signature is right, but the file ends after 56 bytes, short of
                // SQLite's 100-byte header.
                File.WriteAllBytes(DatabasePath, [.. "SQLite format 3\0"u8, .. new byte[40]]);
                break;
            case "corrupt page":
                using (var store = new SqlitePreferenceStore(DatabasePath))
                {
                    // About 40,000 bytes of values make the file reach well past the 12,288 bytes
                    // where the overwriting below ends.
                    for (var i = 0; i < 400; i++)
                        store.SetString($"key{i}", new string('x', 100));
                }
                // Pooled connections can keep the file open after the store is disposed, which
                // would get in the way of opening it for writing.
                SqliteConnection.ClearAllPools();
                using (var file = new FileStream(DatabasePath, FileMode.Open))
                {
                    // Page 2 onwards: b-tree pages of the table, past the header SQLite reads at open.
                    file.Position = 4096;
                    file.Write(Enumerable.Repeat((byte)0xA5, 8192).ToArray());
                }
                break;
        }
    }
}
