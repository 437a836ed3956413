using System.ComponentModel;
using System.Diagnostics;

namespace Sideways.Engine.Web;

/// <summary>
/// Opens links with the desktop's own opener, started directly with the link as its one argument — never through
/// a shell, so nothing in the link is interpreted: xdg-open on Linux and the BSDs, open on macOS, the URL protocol
/// handler of the Windows shell (rundll32 url.dll) on Windows.
/// </summary>
public sealed class SystemLinkLauncher : ILinkLauncher
{
    public static readonly SystemLinkLauncher Instance = new();

    /// <summary>The program and the arguments before the link for the running system.</summary>
    public static (string Program, string[] Arguments) Opener()
    {
        if (OperatingSystem.IsWindows()) return ("rundll32.exe", ["url.dll,FileProtocolHandler"]);
        if (OperatingSystem.IsMacOS()) return ("open", []);
        return ("xdg-open", []);
    }

    public bool Launch(string link, out string? error)
    {
        var (program, arguments) = Opener();
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.ArgumentList.Add(link);
        try
        {
            using var process = Process.Start(info);
            error = process == null ? $"{program} did not start" : null;
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            error = $"{program} could not be started: {e.Message}";
            return false;
        }
    }
}
