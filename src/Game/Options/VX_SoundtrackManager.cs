using System.Collections;
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Logging;
using Sideways.Game.Core;
using Sideways.Game.Platform;

namespace Sideways.Game.Options;

/// <summary>
/// The one music player: survives scene loads and switches between the menu and the gameplay soundtrack a second
/// after the active scene changes, fading the old piece out just before and the new one in after. While a race is
/// being driven the music ducks under the engines and tyres; in menus and on the results it comes back up.
/// Later copies destroy themselves.
/// </summary>
public sealed class VX_SoundtrackManager : Component
{
    /// <summary>
    /// The Music group's volume. The source itself plays at half the music-volume option
    /// (<see cref="VX_QualitySettingsApplier.MusicShare"/>), which is what sets the music under the effects.
    /// </summary>
    public const float BaseVolume = 1f;

    /// <summary>Level of the music, relative to its base, while a race is being driven.</summary>
    public const float DuckedLevel = 0.6f;

    /// <summary>Fade-out before and fade-in after a change of piece, in seconds.</summary>
    public const float SwitchFadeSeconds = 0.35f;

    /// <summary>Name of the bus under Music that carries the ducking and the switch fades.</summary>
    public const string BusName = "Soundtrack";

    // How fast the ducking follows the game: down in about half a second, back up a little slower.
    private const float DuckSeconds = 0.5f, UnduckSeconds = 0.8f;

    public AudioSource? audioSource;

    private Action<Scene, Scene>? _onSceneChanged;
    private bool _subscribed;
    private AudioMixerGroup? _bus;
    private float _switchLevel = 1f, _switchTarget = 1f;
    private float _duck = 1f;

    /// <summary>The live music player of the running game.</summary>
    public static VX_SoundtrackManager? Instance
    {
        get
        {
            var context = GameContext.CurrentOrNull;
            return context == null ? null : Of(context);
        }
    }

    public static VX_SoundtrackManager? Of(GameContext context)
    {
        var holder = context.GetService<Holder>();
        var value = holder?.Value;
        return value == null || value.IsDestroyed || value.SceneObject.IsDestroyed ? null : value;
    }

    /// <summary>
    /// Builds a music player (object, looping music source on the music group, manager) in the scene being built;
    /// put one in every scene that may be the first, the copies after the first destroy themselves.
    /// </summary>
    public static VX_SoundtrackManager Create(string name = "VX_SoundtrackManager")
    {
        var obj = new SceneObject(name, active: false);
        var mixer = obj.Context.Audio;
        mixer.Music.Volume = BaseVolume;
        var source = obj.AddComponent<AudioSource>();
        source.Loop = true;
        source.PlayOnCreate = false;
        source.OutputGroup = Bus(mixer);
        var manager = obj.AddComponent<VX_SoundtrackManager>();
        manager.audioSource = source;
        obj.SetActive(true);
        return manager;
    }

    protected override void OnCreated()
    {
        var existing = Of(Context);
        if (existing != null && existing != this)
        {
            audioSource?.Stop();
            Context.Destroy(SceneObject);
            return;
        }
        var holder = Context.GetService<Holder>() ?? new Holder();
        holder.Value = this;
        Context.SetService(holder);
        Context.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnStart()
    {
        if (SceneObject.IsDestroyed) return;
        if (audioSource.IsMissing())
        {
            Log.Error("audio", "Audiosource is not selected on the " + Name + "!");
            Enabled = false;
            return;
        }
        audioSource!.IgnoreListenerPause = false;
        audioSource.IgnoreListenerVolume = false;
        audioSource.Volume = OptionValues.MusicVolume(Context.Preferences) * VX_QualitySettingsApplier.MusicShare;
        _onSceneChanged ??= OnActiveSceneChanged;
        if (!_subscribed)
        {
            Context.Scenes.ActiveSceneChanged += _onSceneChanged;
            _subscribed = true;
        }
        // Started straight into a race (--scene), the race music plays from the start. It fades in, as it does
        // after every change of piece.
        audioSource.Clip = ClipFor(Context.Scenes.ActiveScene.BuildIndex);
        _switchLevel = 0f;
        _switchTarget = 1f;
        _bus = audioSource.OutputGroup ?? Bus(Context.Audio);
        _bus.Volume = 0f;
        audioSource.Play();
    }

    /// <summary>The bus under Music that the soundtrack plays into.</summary>
    public static AudioMixerGroup Bus(AudioMixer mixer) => mixer.FindGroup(BusName) ?? mixer.CreateGroup(BusName, mixer.Music);

    /// <summary>True while a race is being driven: a gameplay scene, not paused, not finished.</summary>
    public bool Driving
    {
        get
        {
            if (Context.Scenes.ActiveScene.BuildIndex <= 0 || Context.Audio.Listener.Paused) return false;
            var race = VX_GameplayManager.Instance;
            return race != null && !race.IsFinished;
        }
    }

    protected override void OnUpdate()
    {
        if (audioSource.IsMissing()) return;
        // Real time, so fades run on while the game is frozen (pause, results).
        float dt = Clock.UnscaledDeltaTime;
        _bus ??= audioSource!.OutputGroup ?? Bus(Context.Audio);
        float step = dt / SwitchFadeSeconds;
        _switchLevel = _switchLevel < _switchTarget ? MathF.Min(_switchTarget, _switchLevel + step) : MathF.Max(_switchTarget, _switchLevel - step);
        float duckTarget = Driving ? DuckedLevel : 1f;
        float k = 1f - MathF.Exp(-dt / (duckTarget < _duck ? DuckSeconds : UnduckSeconds));
        _duck += (duckTarget - _duck) * k;
        // Equal-power curve on the switch fade: the piece leaves and arrives without a dip in the middle of it.
        float s = MathF.Sin(_switchLevel * MathF.PI * 0.5f);
        _bus.Volume = s * _duck;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) Context.Scenes.ActiveSceneChanged -= _onSceneChanged;
        _subscribed = false;
        var holder = Context.GetService<Holder>();
        if (holder != null && holder.Value == this) holder.Value = null;
    }

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        if (audioSource.IsMissing() || !IsActiveAndEnabled) return;
        StartRoutine(SwitchAfterLoad(next.BuildIndex));
    }

    private IEnumerator SwitchAfterLoad(int buildIndex)
    {
        // The piece changes a second after the scene did; when it is going to, the old one fades out just before.
        bool changing = !audioSource.IsMissing() && !ReferenceEquals(ClipFor(buildIndex), audioSource!.Clip);
        if (changing)
        {
            yield return new WaitSeconds(1f - SwitchFadeSeconds);
            _switchTarget = 0f;
            yield return new WaitSeconds(SwitchFadeSeconds);
        }
        else
        {
            yield return new WaitSeconds(1f);
        }
        _switchTarget = 1f;
        if (audioSource.IsMissing()) yield break;
        var previous = audioSource!.Clip;
        var clip = ClipFor(buildIndex);
        if (ReferenceEquals(clip, previous)) yield break;
        audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Play();
    }

    // Build index 0 is the main menu; every other scene is a race.
    private AudioClip? ClipFor(int buildIndex)
    {
        var settings = VX_Settings.For(Context);
        return GameSounds.Get(Context, buildIndex == 0 ? settings.mainMenuSoundtrack : settings.gameplaySoundtrack);
    }

    private sealed class Holder
    {
        public VX_SoundtrackManager? Value;
    }
}
