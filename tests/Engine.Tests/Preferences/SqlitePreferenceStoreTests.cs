/*
 * Exercises the SQLite-backed preference store against a real database file in a temporary
 * directory. The inherited contract tests run through CreateStore, while the tests here cover what
 * a file adds: two stores sharing it, rows that cannot be used, a held write lock and a full disk.
 * Most of them write through one store, then open another or call Reload, so the final asserts see
 * what reached the file and not what a store holds in memory. Log capture must begin before the
 * step under test, because the number of entries is part of what is checked.
 */
using Microsoft.Data.Sqlite;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;

namespace Sideways.Engine.Tests.Preferences;

public sealed class SqlitePreferenceStoreTests : PreferenceStoreContract
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own directory
    /// and database file.
    /// </summary>
    private readonly TempDirectory _directory = new();

    private string DatabasePath => _directory.File("preferences.db");

    protected override bool Persists => true;

    protected override IPreferenceStore CreateStore() => new SqlitePreferenceStore(DatabasePath);

    /// <summary>
    /// The base class is disposed first and the directory last, so that whatever the base releases
    /// is let go before the files are deleted.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _directory.Dispose();
    }

    /// <summary>
    /// Each thread makes 200 payments of 46 on a key that starts out missing, so the default of
    /// 10000 must be counted once: 10000 + 2 * 200 * 46 = 28400. An add that read a stale total and
    /// wrote it back would end lower.
    /// </summary>
    [Fact]
    public async Task TwoStoresOnOneFilePayingAtOnceLoseNoCoins()
    {
        const int Payments = 200;
        using var first = new SqlitePreferenceStore(DatabasePath);
        using var second = new SqlitePreferenceStore(DatabasePath);
        // Holds both tasks until each has arrived, so that the payments overlap instead of running
        // one after the other.
        using var start = new Barrier(2);

        void Pay(IPreferenceStore store)
        {
            start.SignalAndWait();
            for (var i = 0; i < Payments; i++)
                store.AddInt("Currency", 46, 10000);
        }
        await Task.WhenAll(Task.Run(() => Pay(first)), Task.Run(() => Pay(second)));

        using var reopened = new SqlitePreferenceStore(DatabasePath);
        Assert.Equal(10000 + 2 * Payments * 46, reopened.GetInt("Currency"));
    }

    /// <summary>
    /// Each case supplies the kind and ivalue columns of a hand-written row. The first is an
    /// integer above int.MaxValue (2147483647), and the NULL case leaves a row of kind 3 without
    /// its text.
    /// </summary>
    [Theory]
    [InlineData("1, 99999999999", "out of range")]
    [InlineData("1, 'plenty'", "the file holds text")]
    [InlineData("1, 2.5", "the file holds a fraction")]
    [InlineData("3, NULL", "text is expected")]
    [InlineData("9, 1", "kind 9 is unknown")]
    public void AStoredValueThatCannotBeUsedIsLoggedOnceAndTheDefaultRead(string kindAndInt, string reason)
    {
        // Opening a store first gives the raw INSERT below a prefs table to write to, and the good
        // row shows later that one bad row does not spoil its neighbours.
        using (var store = new SqlitePreferenceStore(DatabasePath))
            store.SetInt("other", 7);
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"INSERT INTO prefs (key, kind, ivalue) VALUES ('Currency', {kindAndInt})";
            command.ExecuteNonQuery();
        }
        using var capture = Log.Capture();

        using var reopened = new SqlitePreferenceStore(DatabasePath);
        // Reads the bad row a second time; together with the two reads of the key below, it must
        // still give a single warning.
        reopened.Reload();

        Assert.Equal(10000, reopened.GetInt("Currency", 10000));
        Assert.Equal("fallback", reopened.GetString("Currency", "fallback"));
        Assert.Equal(7, reopened.GetInt("other"));
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'Currency'", warning.Message);
        Assert.Contains(reason, warning.Message);
    }

    [Fact]
    public void WritesAreCommittedAsTheyHappenAndReloadPicksUpOtherWriters()
    {
        using var first = new SqlitePreferenceStore(DatabasePath);
        first.SetInt("laps", 3);

        using var second = new SqlitePreferenceStore(DatabasePath);
        Assert.Equal(3, second.GetInt("laps"));

        first.SetString("car", "Van");
        first.DeleteKey("laps");
        // The second store answers from what it loaded earlier, so the other store's write and
        // delete stay unseen until Reload.
        Assert.Equal("", second.GetString("car"));
        second.Reload();
        Assert.Equal("Van", second.GetString("car"));
        Assert.False(second.HasKey("laps"));
    }

    [Fact]
    public void ConcurrentCallersFromManyThreadsAreSafe()
    {
        using var capture = Log.Capture();
        using var store = new SqlitePreferenceStore(DatabasePath);

        // Every iteration uses its own keys, 800 in all, so a value read back wrong points to
        // interference inside the store and not to two callers sharing a key.
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 100; i++)
            {
                store.SetInt($"t{thread}/{i}", i);
                Assert.Equal(i, store.GetInt($"t{thread}/{i}"));
            }
        });

        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);
        // Drops back to the file's contents, so the last value of each iteration is proved to be
        // stored and not just remembered.
        store.Reload();
        Assert.All(Enumerable.Range(0, 8), t => Assert.Equal(99, store.GetInt($"t{t}/99")));
    }

    [Fact]
    public void AWriteTheFileRefusesIsLoggedOnceAndKeptForTheSession()
    {
        using var capture = Log.Capture();
        // The short busy timeout makes the blocked writes below give up quickly.
        using var store = new SqlitePreferenceStore(DatabasePath, TimeSpan.FromMilliseconds(50));
        using (var other = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            other.Open();
            using var lockWrites = other.CreateCommand();
            // Takes SQLite's write lock at once and keeps it until the connection is disposed at
            // the end of the block, which rolls the open transaction back.
            lockWrites.CommandText = "BEGIN IMMEDIATE";
            lockWrites.ExecuteNonQuery();

            store.SetInt("blocked", 1);
            store.SetInt("blocked too", 2);
            Assert.Equal(1, store.GetInt("blocked"));
        }
        // The first write after the lock is gone succeeds, which is what brings the "works again"
        // entry.
        store.SetInt("after", 3);

        var errors = capture.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("'blocked'", error.Message);
        Assert.Contains(DatabasePath, error.Message);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("works again"));
        // The refused value lived only in memory and is not written later, so reloading loses it
        // while "after" remains.
        store.Reload();
        Assert.False(store.HasKey("blocked"));
        Assert.Equal(3, store.GetInt("after"));
    }

    [Fact]
    public void AFullDiskIsNamedOnceKeepsWhatWasStoredAndSavesAgainWhenSpaceReturns()
    {
        var status = new PreferenceStatus();
        using (var store = new SqlitePreferenceStore(DatabasePath, SqlitePreferenceStore.DefaultBusyTimeout, status))
        {
            store.SetInt("Currency", 10127);
            // Starts after the successful write, so the single entry expected below has to come
            // from the 50 writes made with the disk full.
            using var capture = Log.Capture();
            store.SimulateFullDisk(true);

            for (var i = 0; i < 50; i++)
                store.SetString($"big{i}", new string('x', 4000));

            var error = Assert.Single(capture.Entries);
            Assert.Contains(PreferenceStatus.NoSpaceLeft, error.Message);
            Assert.False(status.Saving);
            Assert.Equal(PreferenceStatus.NoSpaceLeft, status.FailureReason);
            Assert.Contains(PreferenceStatus.NoSpaceLeft, status.Notice);
            Assert.Equal(new string('x', 4000), store.GetString("big49"));
        }
        // The next start, with room again.
        using (var next = PreferenceStoreFactory.OpenFile(DatabasePath, out var nextStatus))
        {
            Assert.Equal(10127, next.GetInt("Currency"));
            next.AddInt("Currency", 58);
            Assert.True(nextStatus.Saving);
        }
        // A third store reads 10127 + 58 = 10185, which shows that the add made after reopening
        // reached the file.
        using var third = new SqlitePreferenceStore(DatabasePath);
        Assert.Equal(10185, third.GetInt("Currency"));
    }
}
