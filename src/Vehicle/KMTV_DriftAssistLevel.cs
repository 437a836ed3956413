namespace Sideways.Vehicle;

/// <summary>How much the car helps the driver hold a slide (the player's choice in the options).</summary>
public enum KMTV_DriftAssistLevel
{
    /// <summary>No help: the front wheels point where the driver steers them.</summary>
    Off = 0,

    /// <summary>
    /// Catches and eases a slide: the counter-steer keys never turn the front wheels past the car's path, and
    /// with the hands off the front follows the path, so a slide dies away within a few seconds unless the
    /// driver keeps it going. The default: a keyboard driver can hold a slide without it holding itself.
    /// </summary>
    Light = 1,

    /// <summary>Counter-steers by itself in proportion to the slide: the throttle alone can hold a drift.</summary>
    Full = 2,
}
