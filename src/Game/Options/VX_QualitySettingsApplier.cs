using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;
using Sideways.Game.Platform;
using Sideways.Vehicle;

namespace Sideways.Game.Options;

/// <summary>
/// Puts the stored options into effect in the running scene: the main camera's far clip (draw distance), the
/// listener volume, the music volume, the sound mix (<see cref="SoundMix"/>) and the follow camera's flags. Applies them before the first frame and again at
/// every <see cref="VX_OptionsManager.OnOptionsChanged"/> while enabled. Sits on a scene's camera object.
/// </summary>
public sealed class VX_QualitySettingsApplier : Component
{
    /// <summary>The music plays at this share of its option, under the engine and the tyres.</summary>
    public const float MusicShare = 0.5f;

    private VX_OptionsManager.OptionsChanged? _handler;

    /// <summary>The applier of the loaded scenes (cached until it is destroyed).</summary>
    public static VX_QualitySettingsApplier? Instance => SceneSingleton.Get<VX_QualitySettingsApplier>();

    protected override void OnEnabled()
    {
        _handler ??= OptionsManager_OnOptionsChanged;
        OptionsEvents.Of(Context).Changed += _handler;
    }

    protected override void OnDisabled()
    {
        if (_handler != null) OptionsEvents.Of(Context).Changed -= _handler;
    }

    protected override void OnStart() => Check();

    public void OptionsManager_OnOptionsChanged() => Check();

    /// <summary>Applies every option now.</summary>
    public void Check()
    {
        var prefs = Context.Preferences;
        var camera = Camera.MainOf(Context);
        if (camera != null) camera.FarClip = OptionValues.DrawDistance(prefs);

        Context.Audio.Listener.Volume = OptionValues.MasterVolume(prefs);
        SoundMix.Apply(Context);

        var music = VX_SoundtrackManager.Of(Context)?.audioSource;
        if (music != null && !music.IsDestroyed) music.Volume = OptionValues.MusicVolume(prefs) * MusicShare;

        var follow = GetComponent<KMTV_Camera>();
        if (follow != null)
        {
            follow.DynamicOffset = OptionValues.CameraOffset(prefs);
            follow.LookBackWhileReversing = OptionValues.CameraLookBack(prefs);
        }
    }
}
