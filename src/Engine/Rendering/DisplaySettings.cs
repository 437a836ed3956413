using Sideways.Engine.Preferences;

namespace Sideways.Engine.Rendering;

/// <summary>
/// Window mode and vertical sync of a running game, kept in the preferences. The desktop window follows them at the
/// next frame (F11 flips <see cref="FullScreen"/> here too, so the options panel and the window agree).
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>0 windowed, 1 borderless full screen.</summary>
    public const string WindowModeKey = "WindowMode";

    /// <summary>1 on, 0 off.</summary>
    public const string VSyncKey = "VSync";

    private readonly IPreferenceStore? _store;
    private bool _fullScreen;
    private bool _vSync;

    public DisplaySettings(IPreferenceStore? store)
    {
        _store = store;
        // Anything but 1 is a window: an unreadable value never leaves the player without window borders.
        _fullScreen = store != null && store.GetInt(WindowModeKey, 0) == 1;
        _vSync = store == null || store.GetInt(VSyncKey, 1) != 0;
    }

    public static DisplaySettings Of(GameContext context)
    {
        var s = context.GetService<DisplaySettings>();
        if (s != null) return s;
        s = new DisplaySettings(context.Preferences);
        context.SetService(s);
        return s;
    }

    /// <summary>Borderless full screen (true) or a window (false).</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            _store?.SetInt(WindowModeKey, value ? 1 : 0);
            if (_fullScreen == value) return;
            _fullScreen = value;
            Version++;
        }
    }

    /// <summary>Frames wait for the display's refresh.</summary>
    public bool VSync
    {
        get => _vSync;
        set
        {
            _store?.SetInt(VSyncKey, value ? 1 : 0);
            if (_vSync == value) return;
            _vSync = value;
            Version++;
        }
    }

    /// <summary>Goes up by one at every change.</summary>
    public int Version { get; private set; }
}
