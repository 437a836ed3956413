using System.Collections;
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Logging;
using Sideways.Game.Core;
using Sideways.Game.Platform;

namespace Sideways.Game.Options;

/// <summary>
/// The one music player: survives scene loads and switches between the menu and the gameplay soundtrack a second
/// after the active scene changes. Later copies destroy themselves.
/// </summary>
public sealed class VX_SoundtrackManager : Component
{
    public AudioSource? audioSource;

    private Action<Scene, Scene>? _onSceneChanged;
    private bool _subscribed;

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
        var source = obj.AddComponent<AudioSource>();
        source.Loop = true;
        source.PlayOnCreate = false;
        source.OutputGroup = obj.Context.Audio.Music;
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
        // Started straight into a race (--scene), the race music plays from the start.
        audioSource.Clip = ClipFor(Context.Scenes.ActiveScene.BuildIndex);
        audioSource.Play();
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
        yield return new WaitSeconds(1f);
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
