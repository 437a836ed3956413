/*
 * Runs the packaged Linux programs end to end and checks their files, exit codes, reports and
 * stored data. The nested fixture's constructor runs the packaging script, unpacks two of the
 * resulting archives under one temporary root and exposes their folders, so a failed build or
 * unpack stops the tests before their own code runs. The tests take a fresh home folder when they
 * launch a program, and Start builds a bare environment around that home. Run wraps Start for
 * programs that finish by themselves, while the board service is started directly, polled over
 * HTTP and then killed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text.Json;
using Sideways.Desktop.Tests.Support;

namespace Sideways.Desktop.Tests;

/// <summary>
/// Builds the Linux archives once, unpacks them where a player would (a folder whose path has a space in it)
/// and runs them with nothing of .NET on the PATH: the trimmed, self-contained game must race and report, and the
/// board service must start and answer.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class PackageTests : IClassFixture<PackageTests.LinuxArchive>
{
    private readonly LinuxArchive _archive;

    public PackageTests(LinuxArchive archive) => _archive = archive;

    [Fact]
    public void The_archive_holds_the_game_its_natives_readme_licences_and_desktop_entry()
    {
        var game = _archive.GameDirectory;
        foreach (var file in new[]
                 {
                     "sideways", "sideways.dll", "libraylib.so", "libe_sqlite3.so", "libcoreclr.so",
                     "content/settings.json", "content/resources/VX_Settings.json", "README.txt",
                     "licenses/dotnet-runtime.txt", "licenses/Raylib-cs.txt", "licenses/Jitter2.txt",
                     "licenses/Microsoft.Data.Sqlite.txt", "licenses/SQLitePCLRaw.txt", "licenses/Apache-2.0.txt",
                     "sideways.desktop", "sideways.svg", "install-desktop-entry.sh",
                     "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf", "licenses/DejaVu-fonts.txt",
                 })
            Assert.True(File.Exists(Path.Combine(game, file)), $"the archive lacks {file}");
        // Tests the execute bit for users who are neither the owner nor in the group: mode 755
        // passes, 744 fails. File.Exists above would accept a file that had lost its mode on the
        // way through the archive.
        Assert.True((File.GetUnixFileMode(Path.Combine(game, "sideways")) & UnixFileMode.OtherExecute) != 0, "sideways is not executable");
        // Looks only at the top folder, since GetFiles does not descend by default.
        Assert.Empty(Directory.GetFiles(game, "*.xml"));

        var readme = File.ReadAllText(Path.Combine(game, "README.txt"));
        Assert.Contains("Controls", readme);
        Assert.Contains("preferences.db", readme);
        Assert.Contains("sideways-server", readme);
    }

    [Fact]
    public void The_unpacked_game_races_headless_without_dotnet_on_the_path()
    {
        using var home = new TempDirectory();
        var report = home.File("race.json");
        // The report path is absolute, so it does not depend on the working directory, which Start
        // sets to home rather than to the game's folder. The game therefore also has to find its
        // content without being started from beside it.
        var r = Run(Path.Combine(_archive.GameDirectory, "sideways"), home.Path,
            "--scene", "Track1", "--headless", "--autodrive", "--frames", "1800", "--report", report);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("Track1", root.GetProperty("scene").GetString());
        Assert.Equal(1800, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("exitCode").GetInt32());
        Assert.True(root.GetProperty("headless").GetBoolean());
        // The scripted driver slides through the first corners: physics, the car and the scoring all ran.
        Assert.True(root.GetProperty("drifts").GetInt32() >= 1, "no drift was scored");
        Assert.True(root.GetProperty("totalDriftPoints").GetDouble() > 0);

        // The path follows from XDG_STATE_HOME, which Start points at home/state. A missing log
        // fails here as well, because ReadAllText throws.
        var log = File.ReadAllText(Path.Combine(home.Path, "state", "sideways", "sideways.log"));
        Assert.DoesNotContain(" ERROR ", log);
        Assert.True(File.Exists(Path.Combine(home.Path, "data", "sideways", "default", "preferences.db")), "no preferences were stored");
    }

    [Fact]
    public void The_menu_entry_installs_with_the_unpacked_path_quoted_and_removes_again()
    {
        using var home = new TempDirectory();
        var script = Path.Combine(_archive.GameDirectory, "install-desktop-entry.sh");
        // Start sets XDG_DATA_HOME to home/data, so the script's entry is expected there and the
        // account running the tests keeps its own menu untouched.
        var entry = Path.Combine(home.Path, "data", "applications", "sideways.desktop");

        var install = Run(script, home.Path);
        Assert.True(install.ExitCode == 0, install.Stderr);
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // The collection overload of Contains compares whole lines, so nothing may follow the
        // closing quote. The unpacked path has the space of "my games" in it, and without quotes
        // an Exec line would be split there into a program and an argument.
        Assert.Contains($"Exec=\"{Path.Combine(_archive.GameDirectory, "sideways")}\"", lines);
        // Path holds a single value and is not split into arguments, so it is expected without
        // quotes.
        Assert.Contains($"Path={_archive.GameDirectory}", lines);
        Assert.Contains("Icon=sideways", lines);
        Assert.True(File.Exists(Path.Combine(home.Path, "data", "icons", "hicolor", "scalable", "apps", "sideways.svg")));

        // Uses the same home as the install, so the script sees the entry it wrote and Start meets
        // a bin folder that is already filled.
        var remove = Run(script, home.Path, "--remove");
        Assert.True(remove.ExitCode == 0, remove.Stderr);
        Assert.False(File.Exists(entry));
    }

    [Fact]
    public async Task The_unpacked_board_service_holds_its_content_and_licences_and_answers_a_board()
    {
        var boards = _archive.BoardsDirectory;
        foreach (var file in new[]
                 {
                     "sideways-boards", "content/settings.json", "content/resources/VX_Settings.json", "README.txt",
                     "licenses/dotnet-runtime.txt", "licenses/Jitter2.txt", "licenses/Microsoft.Data.Sqlite.txt",
                     "licenses/SQLitePCLRaw.txt", "licenses/StackExchange.Redis.txt",
                 })
            Assert.True(File.Exists(Path.Combine(boards, file)), $"the board service's archive lacks {file}");
        Assert.Contains("--boards", File.ReadAllText(Path.Combine(boards, "README.txt")));

        using var home = new TempDirectory();
        var port = FreeTcpPort();
        using var service = Start(Path.Combine(boards, "sideways-boards"), home.Path, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            // Bounds the retries, not a single request; one request has the client's ten seconds.
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
            string? body = null;
            while (body == null)
            {
                // Checked before each request so that a service that dies at start-up fails at
                // once with its error output, instead of being retried until the deadline.
                if (service.HasExited) Assert.Fail($"sideways-boards ended with {service.ExitCode}: {await service.StandardError.ReadToEndAsync()}");
                // A refused connection means the service is not listening yet, and it is retried
                // every 200 ms. GetStringAsync also throws HttpRequestException for an error
                // status, so that is retried too. Past the deadline the filter is false and the
                // exception ends the test; a request that times out throws a different type and
                // ends it immediately.
                try { body = await http.GetStringAsync($"http://127.0.0.1:{port}/board?board=Track1"); }
                catch (HttpRequestException) when (DateTime.UtcNow < deadline) { await Task.Delay(200); }
            }
            using var doc = JsonDocument.Parse(body);
            Assert.Equal("Track1", doc.RootElement.GetProperty("board").GetString());
            // The home is new, so the board must exist in the answer yet hold no entries.
            Assert.Equal(0, doc.RootElement.GetProperty("total").GetInt32());
            Assert.True(File.Exists(Path.Combine(home.Path, "data", "sideways", "boards", "boards.db")), "the boards were not stored where the README says");
        }
        finally
        {
            // The service does not end by itself, so it is stopped whether the assertions passed
            // or threw. Waiting afterwards makes sure it is gone before the home folder is
            // disposed.
            if (!service.HasExited) service.Kill(entireProcessTree: true);
            service.WaitForExit();
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port, which is read back from
    /// LocalEndpoint. The listener is closed on return, so the service can bind the number itself.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Runs a program of the unpacked archive as a player's shell would, with no SDK anywhere on the PATH.</summary>
    private static SidewaysProcess.Result Run(string program, string home, params string[] args)
    {
        using var p = Start(program, home, args);
        // Both pipes are drained while the program runs. Waiting first could hang: a program that
        // fills a pipe nobody reads blocks on its write and never exits.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within two minutes.");
        }
        return new SidewaysProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts a program of the unpacked archive with a clean environment: no SDK on the PATH, HOME and the XDG folders under home.</summary>
    private static Process Start(string program, string home, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            WorkingDirectory = home,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The environment starts as a copy of the test runner's, so it is emptied first; otherwise
        // variables that help locate an installed .NET would reach the program.
        psi.Environment.Clear();
        var bin = Path.Combine(home, "bin");
        Directory.CreateDirectory(bin);
        // The only commands a launched script finds on its PATH, so one that needs another tool
        // must have it added here. A tool found in neither folder is left out silently.
        foreach (var tool in new[] { "sh", "dirname", "mkdir", "cp", "grep", "printf", "sed", "mv", "chmod", "rm" })
        {
            var found = new[] { "/usr/bin/", "/bin/" }.Select(d => d + tool).FirstOrDefault(File.Exists);
            // An existing link is kept, because creating it again would throw on the second start
            // with the same home.
            if (found != null && !File.Exists(Path.Combine(bin, tool))) File.CreateSymbolicLink(Path.Combine(bin, tool), found);
        }
        psi.Environment["PATH"] = bin;
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        return Process.Start(psi)!;
    }

    /// <summary>The linux-x64 archives, built by ./package.sh once for this class and unpacked into a clean folder.</summary>
    public sealed class LinuxArchive : IDisposable
    {
        private readonly TempDirectory _root = new();

        public LinuxArchive()
        {
            var repo = RepositoryRoot();
            var dist = Path.Combine(_root.Path, "dist");
            var build = new ProcessStartInfo("bash")
            {
                WorkingDirectory = repo,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            build.ArgumentList.Add(Path.Combine(repo, "package.sh"));
            build.ArgumentList.Add("linux-x64");
            build.ArgumentList.Add("--out");
            build.ArgumentList.Add(dist);
            // The test runner's MSBuild settings would point the packaging build at the runner's own build.
            foreach (var key in build.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.Ordinal)).ToList())
                build.Environment.Remove(key);
            using (var p = Process.Start(build)!)
            {
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                // Allows for a complete packaging build; both outputs are already being read, so a
                // long build log cannot block it.
                if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
                {
                    p.Kill(entireProcessTree: true);
                    throw new TimeoutException("package.sh linux-x64 did not finish within fifteen minutes.");
                }
                if (p.ExitCode != 0) throw new InvalidOperationException($"package.sh failed ({p.ExitCode}): {stdout.Result}\n{stderr.Result}");
            }

            // The game's archive, then the board service's beside it (the room service's is the third).
            var game = Directory.GetFiles(dist, "sideways-*-linux-x64.tar.gz")
                .Single(f => !Path.GetFileName(f).StartsWith("sideways-server-", StringComparison.Ordinal)
                             && !Path.GetFileName(f).StartsWith("sideways-boards-", StringComparison.Ordinal));
            // The folder name contains a space on purpose: the menu entry test relies on it to
            // prove the quoting.
            GameDirectory = Unpack(game, "my games");
            BoardsDirectory = Unpack(Directory.GetFiles(dist, "sideways-boards-*-linux-x64.tar.gz").Single(), "my services");
        }

        public string GameDirectory { get; }

        public string BoardsDirectory { get; }

        private string Unpack(string archive, string folder)
        {
            var into = Path.Combine(_root.Path, folder);
            Directory.CreateDirectory(into);
            using var tar = Process.Start(new ProcessStartInfo("tar", ["-xzf", archive, "-C", into]) { UseShellExecute = false })!;
            tar.WaitForExit();
            if (tar.ExitCode != 0) throw new InvalidOperationException($"tar could not unpack {archive}.");
            // Expects the archive to hold exactly one top-level folder and returns that folder,
            // not the one unpacked into. None or several make Single throw.
            return Directory.GetDirectories(into).Single();
        }

        public void Dispose() => _root.Dispose();

        /// <summary>
        /// Climbs from the test binaries' folder to the nearest ancestor that contains package.sh,
        /// so the build output may lie at any depth below the repository.
        /// </summary>
        private static string RepositoryRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "package.sh"))) return dir.FullName;
            throw new FileNotFoundException("Cannot find package.sh above the test folder.");
        }
    }
}
