using Microsoft.Data.Sqlite;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;

namespace Sideways.Engine.Tests.PrefsChild;

/// <summary>
/// Entry point of the test assembly when a test runs it as a separate process
/// (<c>dotnet Sideways.Engine.Tests.dll prefs-child MODE PROFILE</c>, with XDG_DATA_HOME pointing at a temp folder).
/// </summary>
public static class ChildProgram
{
    public const string Verb = "prefs-child";
    public const int Coins = 1234;
    public const float Volume = 0.3f;
    public const string Name = "Zoë \"Drift\" O'Neil";

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Verb)
        {
            Console.Error.WriteLine($"usage: {Verb} write|burst|hold PROFILE");
            return 2;
        }
        Log.ConsoleEnabled = false;
        if (args[1] == "hold")
            return Hold(PreferencePaths.ForProfile(args[2]));
        using var store = PreferenceStoreFactory.Open(args[2], out var status);
        if (status.Notice is not null)
        {
            Console.Error.WriteLine(status.Notice);
            return 3;
        }
        switch (args[1])
        {
            case "write":
                store.SetInt("coins", Coins);
                store.SetFloat("volume", Volume);
                store.SetString("name", Name);
                return 0;
            case "burst":
                Burst(store);
                return 0;
            default:
                Console.Error.WriteLine($"unknown mode '{args[1]}'");
                return 2;
        }
    }

    // Another program holding the file: an exclusive lock that keeps every other connection out, even readers,
    // until stdin closes. Reports "held;" once the lock is taken.
    private static int Hold(string databasePath)
    {
        using var connection = new SqliteConnection($"Data Source={databasePath};Pooling=False");
        connection.Open();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; SELECT count(*) FROM prefs;";
            command.ExecuteScalar();
        }
        Console.Out.Write("held;\n");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }

    // Writes key0, key1, ... until killed, reporting "i;" on stdout once SetInt("key" + i, i) has returned.
    // The ';' lets the reader tell a complete report from one cut short by the kill.
    private static void Burst(IPreferenceStore store)
    {
        using var stdout = new StreamWriter(Console.OpenStandardOutput());
        for (var i = 0; ; i++)
        {
            store.SetInt($"key{i}", i);
            stdout.Write(i);
            stdout.Write(";\n");
            stdout.Flush();
        }
    }
}
