namespace Sideways.Desktop;

/// <summary>What the command line asked for; registered as a service so desktop-side code can read it.</summary>
public sealed class LaunchOptions
{
    /// <summary>Scene name or build index; null means build index 0.</summary>
    public string? Scene { get; set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>Frames to run before quitting; null means until the window closes (60 with a screenshot or headless).</summary>
    public int? Frames { get; set; }

    public string Profile { get; set; } = "default";
    public bool Headless { get; set; }

    /// <summary>The verified boards' service, "host:port" (--boards).</summary>
    public string? BoardsAddress { get; set; }
    public string? ReportPath { get; set; }

    /// <summary>Room-service host from --server, or null.</summary>
    public string? ServerHost { get; set; }

    public int? ServerPort { get; set; }
    public bool ShowHelp { get; set; }

    /// <summary>--autodrive: the scripted driver takes the player's car.</summary>
    public bool AutoDrive { get; set; }

    /// <summary>--audio-out: a WAV file that receives the game's mixed sound while it runs.</summary>
    public string? AudioOutPath { get; set; }

    /// <summary>--hud-demo: a HUD state to show.</summary>
    public string? HudDemo { get; set; }

    /// <summary>--replay: a recorded run to play instead of a game.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>The number of frames the run lasts, or null to run until closed.</summary>
    public int? EffectiveFrames => Frames ?? (ScreenshotPath != null || Headless ? 60 : null);
}
