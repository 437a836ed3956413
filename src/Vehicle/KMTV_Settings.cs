using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// The vehicle package's settings of one running game: the control scheme besides the keyboard and the
/// driving-behaviour presets. Loaded from the data asset "KMTV_Settings" when there is one, else defaults.
/// </summary>
public sealed class KMTV_Settings
{
    /// <summary>Whether the mobile-style controls (on-screen buttons, tilt, wheel, gamepad) are offered at all.</summary>
    public bool mobileControllerEnabled = true;

    /// <summary>The control scheme in use besides the keyboard.</summary>
    public KMTV_MobileController mobileController = KMTV_MobileController.TouchScreen;

    /// <summary>When true, every car takes the selected behaviour preset over its own aids and grip.</summary>
    public bool overrideBehavior;

    public int behaviorSelectedIndex;

    public KMTV_Behavior[] behaviorTypes = KMTV_Behavior.CreateDefaults();

    /// <summary>Tilt steering: full lock at this share of half the screen width away from the centre.</summary>
    public float gyroRange = 0.6f;

    /// <summary>On-screen wheel: degrees the wheel turns for full lock.</summary>
    public float steeringWheelMaxAngle = 120f;

    /// <summary>The settings of the running game (created on first use).</summary>
    public static KMTV_Settings Instance => Of(GameContext.Current);

    public static KMTV_Settings Of(GameContext context)
    {
        var s = context.GetService<KMTV_Settings>();
        if (s != null) return s;
        s = context.Resources.Load<KMTV_Settings>(nameof(KMTV_Settings)) ?? new KMTV_Settings();
        if (s.behaviorTypes == null || s.behaviorTypes.Length == 0) s.behaviorTypes = KMTV_Behavior.CreateDefaults();
        context.SetService(s);
        return s;
    }

    /// <summary>The selected behaviour preset (clamped to the list).</summary>
    public KMTV_Behavior SelectedBehavior => behaviorTypes[Math.Clamp(behaviorSelectedIndex, 0, behaviorTypes.Length - 1)];
}
