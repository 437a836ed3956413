using Sideways.Engine;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Options;

/// <summary>
/// Puts the stored controller type into the vehicle package when the game starts, so the controls a player chose
/// are the ones in use after a restart (and the ones the options panel shows), and the stored sound mix on the mixer.
/// </summary>
public static class OptionsStartup
{
    public static void Apply(GameContext context)
    {
        int type = OptionValues.ControllerType(context.Preferences);
        if (type is >= 0 and <= 3) KMTV_Settings.Of(context).mobileController = (KMTV_MobileController)type;
        SoundMix.Apply(context);
    }
}
