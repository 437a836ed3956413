using Sideways.Engine;
using Sideways.Game.Platform;

namespace Sideways.Game.Options;

/// <summary>
/// The player's sound mix beside the master and music volumes: effects (the Effects bus: engines, tyres, the ground,
/// the wind, knocks, sirens), engines and tyres (their buses under it) and the interface (clicks, ticks, coins).
/// Each is a stored volume 0..1 (default 1) put on its mixer bus, so a change is heard at once.
/// </summary>
public static class SoundMix
{
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string EngineVolumeKey = "EngineVolume";
    public const string TyresVolumeKey = "TyresVolume";
    public const string InterfaceVolumeKey = "InterfaceVolume";

    /// <summary>Every key this mix stores.</summary>
    public static readonly string[] Keys = [EffectsVolumeKey, EngineVolumeKey, TyresVolumeKey, InterfaceVolumeKey];

    /// <summary>Puts the stored mix on the game's mixer buses.</summary>
    public static void Apply(GameContext context)
    {
        var prefs = context.Preferences;
        var mixer = context.Audio;
        mixer.Effects.Volume = OptionValues.Volume(prefs, EffectsVolumeKey);
        GameSounds.EffectsGroup(context, GameSounds.EngineGroup).Volume = OptionValues.Volume(prefs, EngineVolumeKey);
        GameSounds.EffectsGroup(context, GameSounds.TyresGroup).Volume = OptionValues.Volume(prefs, TyresVolumeKey);
        mixer.UI.Volume = OptionValues.Volume(prefs, InterfaceVolumeKey);
    }
}
