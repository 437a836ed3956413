using System.Runtime.InteropServices;
using Sideways.Engine.Logging;

namespace Sideways.Desktop.Rendering;

/// <summary>
/// Switches multisampled rasterisation on and off in the current OpenGL context. The window's back buffer is made
/// multisampled once, when it opens; raylib offers no switch afterwards, so this calls glEnable/glDisable of the
/// system's OpenGL library for GL_MULTISAMPLE.
/// </summary>
internal static unsafe class GlMultisample
{
    private const uint GlMultisampleCap = 0x809D;
    private static delegate* unmanaged<uint, void> _enable;
    private static delegate* unmanaged<uint, void> _disable;
    private static bool _loaded;

    /// <summary>False when the OpenGL library or its functions could not be found (the setting then does nothing).</summary>
    public static bool Set(bool on)
    {
        if (!_loaded) Load();
        var f = on ? _enable : _disable;
        if (f == null) return false;
        f(GlMultisampleCap);
        return true;
    }

    private static void Load()
    {
        _loaded = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var en) && NativeLibrary.TryGetExport(lib, "glDisable", out var dis))
            {
                _enable = (delegate* unmanaged<uint, void>)en;
                _disable = (delegate* unmanaged<uint, void>)dis;
                return;
            }
        }
        Log.Warning("render", "The OpenGL library was not found; anti-aliasing stays as the window opened.");
    }
}
