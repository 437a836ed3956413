using System.Numerics;
using Sideways.Engine.Logging;

namespace Sideways.Engine.Audio;

/// <summary>
/// Plays clips from a scene object through the game's mixer (<see cref="GameContext.Audio"/>): volume, pitch,
/// loop, 2D/3D placement with min/max distance and Doppler, listener-pause and listener-volume opt-outs, an output
/// group and one-shots. Low- and high-pass filter components on the same object apply to it.
/// </summary>
/// <remarks>
/// The source follows its transform: position and velocity go to the mixer every late update. It stops when
/// disabled and gives its voice back when destroyed. With <see cref="PlayOnCreate"/> it starts the first time it
/// is enabled.
/// </remarks>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioGenerator? _generator;
    private float _volume = 1f, _pitch = 1f, _pan, _spatialBlend, _minDistance = 1f, _maxDistance = 500f, _dopplerLevel = 1f;
    private bool _loop, _mute, _ignoreListenerPause, _ignoreListenerVolume;
    private AudioMixerGroup? _outputGroup;
    private AudioVoice? _voice;
    private bool _enabledOnce;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_voice != null) _voice.Clip = value;
        }
    }

    /// <summary>Makes the sound instead of <see cref="Clip"/> while set (see <see cref="AudioVoice.Generator"/>).</summary>
    public IAudioGenerator? Generator
    {
        get => _generator;
        set
        {
            _generator = value;
            if (_voice != null) _voice.Generator = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); Push(); } }

    /// <summary>Playback rate; 1 is normal, 2 an octave up.</summary>
    public float Pitch { get => _pitch; set { _pitch = Math.Clamp(value, 0f, 8f); Push(); } }

    public bool Loop { get => _loop; set { _loop = value; Push(); } }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get => _mute; set { _mute = value; Push(); } }

    /// <summary>Starts playing the first time the component is enabled.</summary>
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>2D balance, -1 (left) .. 1 (right).</summary>
    public float StereoPan { get => _pan; set { _pan = Math.Clamp(value, -1f, 1f); Push(); } }

    /// <summary>0 = 2D, 1 = fully 3D.</summary>
    public float SpatialBlend { get => _spatialBlend; set { _spatialBlend = Math.Clamp(value, 0f, 1f); Push(); } }

    /// <summary>Full level within this distance.</summary>
    public float MinDistance { get => _minDistance; set { _minDistance = Math.Max(0f, value); Push(); } }

    /// <summary>Silent from this distance on; linear fall from <see cref="MinDistance"/>.</summary>
    public float MaxDistance { get => _maxDistance; set { _maxDistance = Math.Max(0f, value); Push(); } }

    public float DopplerLevel { get => _dopplerLevel; set { _dopplerLevel = Math.Clamp(value, 0f, 5f); Push(); } }

    public bool IgnoreListenerPause { get => _ignoreListenerPause; set { _ignoreListenerPause = value; Push(); } }

    public bool IgnoreListenerVolume { get => _ignoreListenerVolume; set { _ignoreListenerVolume = value; Push(); } }

    /// <summary>The mixer group to play into; null for Master.</summary>
    public AudioMixerGroup? OutputGroup { get => _outputGroup; set { _outputGroup = value; Push(); } }

    /// <summary>
    /// The velocity Doppler hears, when its owner knows it better than the frame-to-frame movement does (a body moved in
    /// physics steps moves unevenly between frames); null follows the movement.
    /// </summary>
    public Vector3? KnownVelocity { get; set; }

    /// <summary>True while the clip plays; false when stopped, paused or finished.</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => _voice?.Time ?? 0f;
        set => Voice().Time = value;
    }

    /// <summary>Plays <see cref="Clip"/> (restarting it if it is playing, resuming it if paused).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("audio", $"Cannot play a disabled audio source on '{Name}'.");
            return;
        }
        var v = Voice();
        Follow(v, null);
        v.Play();
    }

    public void Stop() => _voice?.Stop();

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.UnPause();

    /// <summary>Plays a clip once over whatever is playing, with this source's placement and settings.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        var v = Voice();
        Follow(v, null);
        v.PlayOneShot(clip, volumeScale);
    }

    protected override void OnEnabled()
    {
        _hasLastPosition = false;
        if (_enabledOnce) return;
        _enabledOnce = true;
        if (PlayOnCreate && (_clip != null || _generator != null)) Play();
    }

    protected override void OnDisabled() => _voice?.Stop();

    protected override void OnLateUpdate()
    {
        if (_voice != null) Follow(_voice, Clock.DeltaTime);
    }

    protected override void OnDestroyed()
    {
        if (_voice == null) return;
        _voice.Mixer.ReleaseVoice(_voice);
        _voice = null;
    }

    // A copy gets its own voice and its own first enable.
    protected override void OnCloned()
    {
        _voice = null;
        _enabledOnce = false;
        _hasLastPosition = false;
    }

    private AudioVoice Voice()
    {
        if (_voice != null) return _voice;
        _voice = Context.Audio.CreateVoice();
        _voice.Clip = _clip;
        _voice.Generator = _generator;
        Push();
        return _voice;
    }

    private void Push()
    {
        var v = _voice;
        if (v == null) return;
        v.Volume = _mute ? 0f : _volume;
        v.Pitch = _pitch;
        v.Loop = _loop;
        v.StereoPan = _pan;
        v.SpatialBlend = _spatialBlend;
        v.MinDistance = _minDistance;
        v.MaxDistance = _maxDistance;
        v.DopplerLevel = _dopplerLevel;
        v.IgnoreListenerPause = _ignoreListenerPause;
        v.IgnoreListenerVolume = _ignoreListenerVolume;
        v.OutputGroup = _outputGroup;
    }

    // Pose, velocity (from the movement over the frame time dt; kept as it is between frames) and the filters on
    // this object.
    private void Follow(AudioVoice v, float? dt)
    {
        var p = Transform.Position;
        if (KnownVelocity is Vector3 known) v.Velocity = float.IsFinite(known.X + known.Y + known.Z) ? known : Vector3.Zero;
        else if (!_hasLastPosition) v.Velocity = Vector3.Zero;
        else if (dt is float frame) v.Velocity = frame > 0f ? (p - _lastPosition) / frame : Vector3.Zero;
        v.Position = p;
        _lastPosition = p;
        _hasLastPosition = true;

        var low = SceneObject.GetComponent<AudioLowPassFilter>();
        v.LowPassEnabled = low != null && low.IsActiveAndEnabled;
        if (low != null)
        {
            v.LowPassCutoff = low.CutoffFrequency;
            v.LowPassResonance = low.ResonanceQ;
        }
        var high = SceneObject.GetComponent<AudioHighPassFilter>();
        v.HighPassEnabled = high != null && high.IsActiveAndEnabled;
        if (high != null)
        {
            v.HighPassCutoff = high.CutoffFrequency;
            v.HighPassResonance = high.ResonanceQ;
        }
    }
}
