using System.Diagnostics;
using Sideways.Engine.Logging;

namespace Sideways.Desktop;

/// <summary>
/// Finds a TrueType font: the path in $SIDEWAYS_FONT when set, then the fonts folder beside the executable (the
/// player archives ship DejaVu Sans there, so the game looks the same on every system), then the usual install
/// paths, then fontconfig (fc-match). Null when nothing is found; callers fall back to raylib's bitmap font.
/// </summary>
public static class FontLocator
{
    private static readonly string[] CommonPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "C:/Windows/Fonts/arial.ttf",
    };

    private static readonly Dictionary<bool, string?> Found = new();

    /// <summary>The regular (or bold) sans font path, or null; looked up once per process.</summary>
    public static string? Find(bool bold = false)
    {
        lock (Found)
        {
            if (!Found.TryGetValue(bold, out var path))
            {
                path = Locate(bold);
                Found[bold] = path;
                if (path == null) Log.Warning("font", "No TrueType font found (tried $SIDEWAYS_FONT, fc-match and common paths); using the built-in bitmap font.");
            }
            return path;
        }
    }

    private static string? Locate(bool bold)
    {
        var setting = Environment.GetEnvironmentVariable("SIDEWAYS_FONT");
        if (!string.IsNullOrWhiteSpace(setting) && File.Exists(setting)) return setting;
        var shipped = Path.Combine(AppContext.BaseDirectory, "fonts", bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        if (File.Exists(shipped)) return shipped;
        // The usual install paths before fontconfig: a look at a file is much quicker than starting fc-match, which
        // finds the same DejaVu file wherever one of these paths holds it.
        foreach (var p in CommonPaths)
        {
            var candidate = bold ? p.Replace("DejaVuSans.ttf", "DejaVuSans-Bold.ttf") : p;
            if (File.Exists(candidate)) return candidate;
        }
        return FontConfig(bold ? "DejaVu Sans:bold" : "DejaVu Sans");
    }

    private static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) &&
                   (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? output
                : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig on this machine
        }
    }
}
