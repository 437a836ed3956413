/*
 * Measures how many writes, cached reads and reloads per second SqlitePreferenceStore manages. Run
 * opens a store in a uniquely named temp directory and hands each case to Measure as a delegate,
 * which times and prints it. The cases share the store and its keys, so later ones work on what
 * earlier ones left.
 */
using System.Diagnostics;
using Sideways.Engine.Preferences;

namespace Sideways.Bench;

/// <summary>
/// Single-key write and read rates of the SQLite preference store, each write its own committed transaction, in a
/// throwaway profile under the temp folder. Usage: prefs [writes per case, default 20000].
/// </summary>
public static class PreferencesBench
{
    public static void Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20_000;
        var directory = Path.Combine(Path.GetTempPath(), "sideways-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the store is disposed before the finally block deletes
            // its directory.
            using var store = new SqlitePreferenceStore(Path.Combine(directory, PreferencePaths.FileName));
            var keys = Enumerable.Range(0, count).Select(i => $"bench/key{i}").ToArray();
            var text = new string('s', 32);
            Console.WriteLine($"prefs: {store.DatabasePath}, {count:N0} operations per case");

            Measure("SetInt, distinct keys", count, i => store.SetInt(keys[i], i), "writes");
            // The mask cycles through keys 0 to 15: operation 17 writes key 1.
            Measure("SetInt, 16 repeated keys", count, i => store.SetInt(keys[i & 15], i), "writes");
            Measure("SetFloat, distinct keys", count, i => store.SetFloat(keys[i], i * 0.5f), "writes");
            Measure("SetString, distinct keys", count, i => store.SetString(keys[i], text), "writes");
            var sink = 0;
            // Needs the strings written just before; the modulo makes 50 passes over the keys.
            Measure("GetString (cached)", count * 50, i => sink += store.GetString(keys[i % count]).Length, "reads");
            Measure("Reload (all keys)", 20, _ => store.Reload(), "reloads");
            GC.KeepAlive(sink);
        }
        finally
        {
            // A directory that is missing or still in use raises an IOException, which is
            // swallowed so that cleanup does not fail the run.
            try
            {
                Directory.Delete(directory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Measure(string name, int count, Action<int> operation, string unit)
    {
        operation(0); // warm-up: JIT and statement preparation
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
            operation(i);
        clock.Stop();
        var perSecond = count / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"prefs: {name,-26} {perSecond,14:N0} {unit}/s  ({clock.Elapsed.TotalMicroseconds / count:F2} µs each)");
    }
}
