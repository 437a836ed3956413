using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sideways.Engine.Audio;

/// <summary>
/// Playback state of one sound source in an <see cref="AudioMixer"/>: a clip with volume, pitch, loop, 2D pan or
/// 3D placement (linear roll-off between min and max distance, pan by the listener's right vector, Doppler),
/// listener-pause and listener-volume opt-outs, an output group, optional low/high-pass filters and one-shots.
/// </summary>
/// <remarks>
/// Get one from <see cref="AudioMixer.CreateVoice"/> and hand it back with <see cref="AudioMixer.ReleaseVoice"/>;
/// voices are pooled, so do not keep a reference after releasing. Numeric properties may be set every frame
/// without locking; Play/Stop/Pause/one-shots and clip changes synchronise with <see cref="AudioMixer.Render(Span{float})"/>.
/// </remarks>
public sealed class AudioVoice
{
    /// <summary>Speed of sound used for Doppler, in m/s.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>Doppler never bends pitch further than this factor either way.</summary>
    public const float MaxDopplerFactor = 2f;

    // A 3D source straight to one side still leaks a little into the far ear, as it does in a real head.
    private const float SpatialPanWidth = 0.85f;

    private readonly AudioMixer _mixer;
    private AudioClip? _clip;

    // An on-demand clip played before it was made: whether it opens loud is decided at its first mixed block, and
    // a live device that went on in silence meanwhile fades it in when it arrives.
    private bool _openPending, _joinsLate;
    private float _volume = 1f, _pitch = 1f, _pan, _blend, _min = 1f, _max = 500f, _doppler = 1f;
    private float _lowCutoff = 5000f, _lowQ = 1f, _highCutoff = 5000f, _highQ = 1f;
    private bool _lowOn, _highOn, _resetFilters;
    private double _position;
    private bool _playing, _paused;
    private IAudioGenerator? _generator;
    // What the last block ended on: gains, playback rate and filter cut-offs glide from there to their targets.
    private float _gainL, _gainR, _rate = 1f, _lowNow = 5000f, _highNow = 5000f;
    private bool _gainsPrimed;
    // The voice's own fade (start, resume, stop): a factor ramping to _fadeTarget by _fadeStep per frame.
    private float _fade = 1f, _fadeTarget = 1f, _fadeStep;
    // A tail fades out and then goes back to the pool; a stopping generator voice stops when its fade ends.
    private bool _tail, _stopAtFadeEnd;
    private Biquad _lowPass, _highPass;
    internal OneShot? FirstShot;
    internal int Index = -1;
    internal bool InUse;
    internal bool AutoRelease;

    internal AudioVoice(AudioMixer mixer) => _mixer = mixer;

    /// <summary>The mixer this voice plays in.</summary>
    public AudioMixer Mixer => _mixer;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the voice and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            lock (_mixer.Sync)
            {
                LeaveTail();
                _clip = value;
                _playing = false;
                _paused = false;
                _position = 0;
                _openPending = _joinsLate = false;
            }
        }
    }

    /// <summary>
    /// Makes the sound instead of a clip while set (the clip is then ignored); <see cref="Loop"/> does not apply, a
    /// generator plays until stopped. Changing it stops the voice.
    /// </summary>
    public IAudioGenerator? Generator
    {
        get => _generator;
        set
        {
            if (ReferenceEquals(_generator, value)) return;
            lock (_mixer.Sync)
            {
                LeaveTail();
                _generator = value;
                _playing = false;
                _paused = false;
                _position = 0;
            }
        }
    }

    /// <summary>Linear gain 0..1.</summary>
    public float Volume { get => _volume; set => _volume = Clamp(value, 0f, 1f); }

    /// <summary>Playback rate: 2 plays an octave up in half the time; 0 holds the sound silent in place.</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, 0f, 8f); }

    public bool Loop { get; set; }

    /// <summary>2D balance, -1 (left) .. 1 (right). 3D sources are panned by direction instead, as far as <see cref="SpatialBlend"/> says.</summary>
    public float StereoPan { get => _pan; set => _pan = Clamp(value, -1f, 1f); }

    /// <summary>0 = plain 2D sound, 1 = fully placed in 3D (distance roll-off, direction pan, Doppler).</summary>
    public float SpatialBlend { get => _blend; set => _blend = Clamp(value, 0f, 1f); }

    /// <summary>Within this distance a 3D source plays at full level.</summary>
    public float MinDistance { get => _min; set => _min = Clamp(value, 0f, float.MaxValue); }

    /// <summary>From this distance on a 3D source is silent; level falls linearly from <see cref="MinDistance"/>.</summary>
    public float MaxDistance { get => _max; set => _max = Clamp(value, 0f, float.MaxValue); }

    /// <summary>Scales the Doppler shift: 0 none, 1 physical.</summary>
    public float DopplerLevel { get => _doppler; set => _doppler = Clamp(value, 0f, 5f); }

    /// <summary>World position of a 3D source.</summary>
    public Vector3 Position { get; set; }

    /// <summary>World velocity of a 3D source in m/s (for Doppler).</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Keeps playing while the listener is paused (menu music, UI).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Not scaled by the listener's global volume.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>The bus this voice feeds; null routes to the mixer's Master.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Enables the low-pass filter (<see cref="LowPassCutoff"/>, <see cref="LowPassResonance"/>).</summary>
    public bool LowPassEnabled
    {
        get => _lowOn;
        set { if (value && !_lowOn) _resetFilters = true; _lowOn = value; }
    }

    /// <summary>Low-pass cutoff in Hz (12 dB per octave above it).</summary>
    public float LowPassCutoff { get => _lowCutoff; set => _lowCutoff = Clamp(value, 10f, 24000f); }

    /// <summary>Low-pass resonance Q (1 is mild, 0.707 is flat).</summary>
    public float LowPassResonance { get => _lowQ; set => _lowQ = Clamp(value, 0.1f, 10f); }

    /// <summary>Enables the high-pass filter (<see cref="HighPassCutoff"/>, <see cref="HighPassResonance"/>).</summary>
    public bool HighPassEnabled
    {
        get => _highOn;
        set { if (value && !_highOn) _resetFilters = true; _highOn = value; }
    }

    /// <summary>High-pass cutoff in Hz (12 dB per octave below it).</summary>
    public float HighPassCutoff { get => _highCutoff; set => _highCutoff = Clamp(value, 10f, 24000f); }

    public float HighPassResonance { get => _highQ; set => _highQ = Clamp(value, 0.1f, 10f); }

    /// <summary>True while the clip plays (also while the listener is paused); false when stopped, finished or paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Paused by <see cref="Pause"/>; <see cref="UnPause"/> or <see cref="Play"/> resume.</summary>
    public bool IsPaused => _paused;

    /// <summary>Number of one-shots still sounding on this voice.</summary>
    public int OneShotCount
    {
        get
        {
            int n = 0;
            for (var s = FirstShot; s != null; s = s.Next) n++;
            return n;
        }
    }

    /// <summary>Playback position in seconds within the clip.</summary>
    public float Time
    {
        get => _clip == null || _generator != null ? 0f : (float)(_position / _clip.SampleRate);
        set
        {
            lock (_mixer.Sync)
            {
                if (_clip == null) return;
                double frames = Clamp(value, 0f, _clip.Length) * (double)_clip.SampleRate;
                _position = Math.Min(frames, Math.Max(0, _clip.Frames - 1e-6));
            }
        }
    }

    /// <summary>Starts the clip from <see cref="Time"/> (0 after a stop or the end), restarts it if playing, resumes it if paused.</summary>
    public void Play()
    {
        lock (_mixer.Sync)
        {
            if (_generator != null)
            {
                if (_stopAtFadeEnd) FadeTo(1f, AudioMixer.ResumeFadeSeconds);
                else if (!_playing || _paused) StartFade(AudioMixer.ResumeFadeSeconds);
                _stopAtFadeEnd = false;
                _playing = true;
                _paused = false;
                return;
            }
            if (_clip == null) return;
            if (_playing && !_paused)
            {
                // Restarting: the old sound fades out on its own while this one starts from the top.
                LeaveTail();
                _position = 0;
            }
            if (!HasSound) _gainsPrimed = false;
            // Resuming, starting mid-clip or on a clip that does not open from silence (a loop cut anywhere) begins
            // with a few milliseconds of fade, never with a step.
            if (_paused || _position > 0) StartFade(AudioMixer.ResumeFadeSeconds);
            else if (!HasSound)
            {
                if (!_clip.IsSynthesized) _openPending = true; // decided when it is first mixed, not made here
                if (_clip.IsSynthesized && MathF.Abs(_clip.Samples[0]) > 0.01f) StartFade(AudioMixer.ResumeFadeSeconds);
                else { _fade = _fadeTarget = 1f; _fadeStep = 0f; }
            }
            _playing = true;
            _paused = false;
        }
    }

    /// <summary>Stops the clip and its one-shots and rewinds. What was sounding fades out over a few tens of milliseconds.</summary>
    public void Stop()
    {
        lock (_mixer.Sync)
        {
            if (_generator != null && _playing && !_paused && Audible)
            {
                // A generator has one state, so it fades out itself; it reads as stopped at once.
                FadeTo(0f, AudioMixer.StopFadeSeconds);
                _stopAtFadeEnd = true;
                ReleaseShots();
                return;
            }
            LeaveTail();
            _playing = false;
            _paused = false;
            _stopAtFadeEnd = false;
            _position = 0;
            _openPending = _joinsLate = false;
            ReleaseShots();
        }
    }

    /// <summary>Holds the clip and its one-shots where they are (the sound fades out quickly; resuming fades it in).</summary>
    public void Pause()
    {
        lock (_mixer.Sync)
        {
            if (!(_playing || FirstShot != null) || _paused) return;
            LeaveTail(keepShots: true);
            _paused = true;
        }
    }

    public void UnPause()
    {
        lock (_mixer.Sync)
        {
            if (!_paused) return;
            _paused = false;
            StartFade(AudioMixer.ResumeFadeSeconds);
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever this voice is playing, with this voice's placement, volume,
    /// pitch and filters scaled by <paramref name="volumeScale"/>. Ignored when the mixer's one-shot budget is spent.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_mixer.Sync)
        {
            if (!InUse) return;
            var shot = _mixer.RentShot();
            if (shot == null) return;
            if (!HasSound) { _gainsPrimed = false; _fade = _fadeTarget = 1f; _fadeStep = 0f; }
            _paused = false;
            shot.Clip = clip;
            shot.Position = 0;
            shot.VolumeScale = Clamp(volumeScale, 0f, 4f);
            shot.Next = FirstShot;
            FirstShot = shot;
        }
    }

    /// <summary>True while the stop fade of a generator voice runs (it already reads as stopped).</summary>
    internal bool Stopping => _stopAtFadeEnd;

    /// <summary>Something would sound if the listener were not paused.</summary>
    internal bool HasSound => !_paused && ((_playing && (_clip != null || _generator != null)) || FirstShot != null);

    // Something is sounding at a level worth fading out rather than cutting.
    private bool Audible => HasSound && _gainsPrimed && _fade > 0f && (_gainL > 1e-5f || _gainR > 1e-5f);

    /// <summary>
    /// Lets go of a voice whose owner is done with it: if it is sounding it fades out over
    /// <see cref="AudioMixer.ReleaseFadeSeconds"/> and then returns to the pool; true when it went back at once.
    /// </summary>
    internal bool ReleaseWithTail()
    {
        if (_tail) return false;
        if (!Audible || (_mixer.Listener.Paused && !IgnoreListenerPause)) return true;
        _tail = true;
        AutoRelease = true;
        FadeTo(0f, AudioMixer.ReleaseFadeSeconds);
        return false;
    }

    // Hands what is sounding now to a spare voice that fades it out, so this one can stop, restart or change clip
    // at once without a click. Generator voices fade themselves (see Stop).
    private void LeaveTail(bool keepShots = false)
    {
        if (_tail || _generator != null || !Audible) return;
        if (!_mixer.TryRentTailVoice(out var t)) return;
        t._clip = _clip;
        t._playing = _playing;
        t._position = _position;
        t.Loop = Loop;
        t._volume = _volume; t._pitch = _pitch; t._pan = _pan; t._blend = _blend; t._min = _min; t._max = _max; t._doppler = _doppler;
        t._lowOn = _lowOn; t._highOn = _highOn; t._lowCutoff = _lowCutoff; t._lowQ = _lowQ; t._highCutoff = _highCutoff; t._highQ = _highQ;
        t._lowNow = _lowNow; t._highNow = _highNow;
        t._lowPass = _lowPass; t._highPass = _highPass;
        t._gainL = _gainL; t._gainR = _gainR; t._rate = _rate; t._gainsPrimed = true;
        t._fade = _fade;
        t.Position = Position; t.Velocity = Velocity;
        t.IgnoreListenerPause = IgnoreListenerPause; t.IgnoreListenerVolume = IgnoreListenerVolume;
        t.OutputGroup = OutputGroup;
        if (!keepShots)
        {
            t.FirstShot = FirstShot;
            FirstShot = null;
        }
        t._tail = true;
        t.AutoRelease = true;
        t.FadeTo(0f, AudioMixer.StopFadeSeconds);
    }

    private void StartFade(float seconds)
    {
        _fade = 0f;
        FadeTo(1f, seconds);
    }

    private void FadeTo(float target, float seconds)
    {
        _fadeTarget = target;
        _fadeStep = 1f / MathF.Max(1f, seconds * _mixer.SampleRate);
    }

    internal void ResetForPool()
    {
        ReleaseShots();
        _clip = null;
        _generator = null;
        _playing = _paused = false;
        _tail = _stopAtFadeEnd = false;
        _fade = _fadeTarget = 1f;
        _fadeStep = 0f;
        _rate = 1f;
        _position = 0;
        _volume = 1f; _pitch = 1f; _pan = 0f; _blend = 0f; _min = 1f; _max = 500f; _doppler = 1f;
        _lowOn = _highOn = false;
        _lowCutoff = 5000f; _lowQ = 1f; _highCutoff = 5000f; _highQ = 1f;
        _lowNow = _highNow = 5000f;
        Position = Velocity = Vector3.Zero;
        Loop = IgnoreListenerPause = IgnoreListenerVolume = false;
        OutputGroup = null;
        AutoRelease = false;
        _gainsPrimed = false;
        _lowPass.Reset();
        _highPass.Reset();
    }

    private void ReleaseShots()
    {
        while (FirstShot != null)
        {
            var s = FirstShot;
            FirstShot = s.Next;
            _mixer.ReturnShot(s);
        }
    }

    /// <summary>
    /// Adds this voice's next <paramref name="frames"/> frames into <paramref name="output"/> (interleaved stereo),
    /// or only moves time on when <paramref name="silent"/>. <paramref name="pauseFrom"/>..<paramref name="pauseTo"/>
    /// is the listener-pause fade over this block (1 when not pausing). Gain, rate and filter cut-offs glide towards
    /// their targets with short time constants, ramped sample by sample, so parameters set once per game frame (or
    /// once per device buffer) never step. The same contribution goes to the mixer's stem capture when one is set.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Mix(Span<float> output, int frames, bool silent, float pauseFrom, float pauseTo, int frameOffset)
    {
        if (IgnoreListenerPause) { pauseFrom = 1f; pauseTo = 1f; }
        bool waiting = !silent && _playing && _generator == null && _clip != null
                       && (_openPending || _joinsLate || !_clip.IsSynthesized) && !PrepareClip(_clip);
        var listener = _mixer.Listener;
        var group = OutputGroup ?? _mixer.Master;
        float gain = _volume * group.EffectiveVolume;
        if (!IgnoreListenerVolume) gain *= listener.Volume;
        float pan = _pan;
        float rate = _pitch;
        float blend = _blend;
        if (blend > 0f)
        {
            Vector3 toSource = Position - listener.Position;
            float distance = toSource.Length();
            gain *= 1f + (Rolloff(distance) - 1f) * blend;
            if (distance > 1e-4f)
            {
                Vector3 dir = toSource / distance;
                float side = Vector3.Dot(dir, listener.Right) * SpatialPanWidth;
                pan += (side - pan) * blend;
                if (_doppler > 0f) rate *= 1f + (DopplerFactor(dir, listener.Velocity) - 1f) * blend;
            }
        }
        // A NaN pose from the game must silence this voice only, not poison the whole mix (or stall the resampler).
        if (!float.IsFinite(gain)) gain = 0f;
        if (!float.IsFinite(pan)) pan = 0f;
        if (!float.IsFinite(rate)) rate = 0f;
        rate = Math.Min(rate, 16f);
        float targetL = gain * (pan > 0f ? 1f - pan : 1f);
        float targetR = gain * (pan < 0f ? 1f + pan : 1f);
        int sr = _mixer.SampleRate;
        if (!_gainsPrimed)
        {
            // A sound that starts (or starts again after silence) begins at its level and pitch instead of gliding in.
            _gainL = targetL;
            _gainR = targetR;
            _rate = rate;
            _lowNow = _lowCutoff;
            _highNow = _highCutoff;
            _gainsPrimed = true;
        }
        if (_resetFilters)
        {
            _resetFilters = false;
            _lowPass.Reset();
            _highPass.Reset();
            _lowNow = _lowCutoff;
            _highNow = _highCutoff;
        }

        // Glide: one-pole per block towards the target, linear within the block.
        float kGain = Glide(frames, AudioMixer.GainGlideSeconds, sr);
        float kRate = Glide(frames, AudioMixer.PitchGlideSeconds, sr);
        float gl0 = _gainL, gr0 = _gainR, rate0 = _rate;
        float gl1 = Settle(gl0 + (targetL - gl0) * kGain, targetL);
        float gr1 = Settle(gr0 + (targetR - gr0) * kGain, targetR);
        float rate1 = rate0 + (rate - rate0) * kRate;
        if (MathF.Abs(rate1 - rate) < 1e-6f) rate1 = rate;
        _gainL = gl1;
        _gainR = gr1;
        _rate = rate1;
        _lowNow = GlideLog(_lowNow, _lowCutoff, kGain);
        _highNow = GlideLog(_highNow, _highCutoff, kGain);

        float f0 = _fade, f1 = _fade;
        if (_fade != _fadeTarget)
        {
            float move = _fadeStep * frames;
            f1 = _fade < _fadeTarget ? MathF.Min(_fadeTarget, _fade + move) : MathF.Max(_fadeTarget, _fade - move);
            _fade = f1;
        }
        bool fadeDone = f1 == 0f && _fadeTarget == 0f;

        if (rate0 <= 0f && rate1 <= 0f)
        {
            if (fadeDone) EndFade();
            return;
        }
        double outRate = sr;
        float e0 = pauseFrom * f0, e1 = pauseTo * f1;
        if (silent || (gl0 == 0f && gr0 == 0f && gl1 == 0f && gr1 == 0f) || (e0 == 0f && e1 == 0f))
        {
            // Inaudible (beyond max distance, zero volume, faded out): time still passes.
            Skip(frames, 0.5 * (rate0 + rate1) / outRate);
            if (fadeDone) EndFade();
            return;
        }

        var left = _mixer.ScratchLeft.AsSpan(0, frames);
        var right = _mixer.ScratchRight.AsSpan(0, frames);
        bool any = false, stereo = false;
        double r0 = rate0 / outRate, dr = (rate1 - rate0) / outRate / frames;
        if (_playing && _generator != null)
        {
            any = true;
            left.Clear();
            _generator.Generate(left, sr, rate0, rate1);
        }
        else if (_playing && _clip != null && waiting)
        {
            if (Advance(_clip, ref _position, _clip.SampleRate * (r0 + 0.5 * dr * frames) * frames, Loop))
            {
                _playing = false;
                _position = 0;
            }
        }
        else if (_playing && _clip != null)
        {
            Begin(_clip, left, right, ref any, ref stereo);
            if (Read(_clip, ref _position, _clip.SampleRate * r0, _clip.SampleRate * dr, Loop, 1f, left, right, stereo))
            {
                _playing = false;
                _position = 0;
            }
        }
        OneShot? prev = null;
        for (var s = FirstShot; s != null;)
        {
            var next = s.Next;
            Begin(s.Clip, left, right, ref any, ref stereo);
            if (Read(s.Clip, ref s.Position, s.Clip.SampleRate * r0, s.Clip.SampleRate * dr, false, s.VolumeScale, left, right, stereo))
            {
                if (prev == null) FirstShot = next; else prev.Next = next;
                _mixer.ReturnShot(s);
            }
            else prev = s;
            s = next;
        }
        if (!any)
        {
            if (fadeDone) EndFade();
            return;
        }

        if (_highOn && _highPass.Configure(true, _highNow, _highQ, sr))
        {
            if (stereo) _highPass.ProcessStereo(left, right);
            else _highPass.ProcessMono(left);
        }
        if (_lowOn && _lowPass.Configure(false, _lowNow, _lowQ, sr))
        {
            if (stereo) _lowPass.ProcessStereo(left, right);
            else _lowPass.ProcessMono(left);
        }

        var srcR = stereo ? right : left;
        float inv = 1f / frames;
        float gl = gl0 * e0, gr = gr0 * e0;
        float dl = (gl1 * e1 - gl) * inv, dgr = (gr1 * e1 - gr) * inv;
        var stems = _mixer.Stems;
        if (stems != null) stems.Add(group, left, srcR, gl, dl, gr, dgr, frameOffset);
        for (int i = 0, j = 0; i < frames; i++, j += 2)
        {
            output[j] += left[i] * gl;
            output[j + 1] += srcR[i] * gr;
            gl += dl;
            gr += dgr;
        }
        if (fadeDone) EndFade();
    }

    // The voice's fade reached silence: a tail goes back to the pool (through AutoRelease), a stopping generator stops.
    private void EndFade()
    {
        _fadeStep = 0f;
        if (_tail)
        {
            _playing = false;
            _paused = false;
            ReleaseShots();
            return;
        }
        if (_stopAtFadeEnd)
        {
            _stopAtFadeEnd = false;
            _playing = false;
            _position = 0;
            _fade = _fadeTarget = 1f;
        }
    }

    private static float Glide(int frames, float seconds, int rate) => 1f - MathF.Exp(-frames / (seconds * rate));

    // Lands exactly on the target once within a hair of it, so silence is exact and the idle checks work.
    private static float Settle(float value, float target) => MathF.Abs(value - target) < 1e-5f ? target : value;

    private static float GlideLog(float now, float target, float k)
    {
        if (now == target) return now;
        float v = now * MathF.Pow(target / now, k);
        return MathF.Abs(v - target) < 0.01f ? target : v;
    }

    // Prepares the scratch block for the next contribution: cleared for the first, widened to stereo when needed.
    private static void Begin(AudioClip clip, Span<float> left, Span<float> right, ref bool any, ref bool stereo)
    {
        if (!any)
        {
            any = true;
            left.Clear();
            if (clip.Channels == 2) { right.Clear(); stereo = true; }
        }
        else if (clip.Channels == 2 && !stereo)
        {
            left.CopyTo(right);
            stereo = true;
        }
    }

    /// <summary>
    /// Adds <paramref name="clip"/> from <paramref name="pos"/> (in clip frames) at <paramref name="step"/> frames per
    /// output frame, growing by <paramref name="stepDelta"/> each frame, linearly interpolated. Returns true when a
    /// non-looping clip ran out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Read(AudioClip clip, ref double pos, double step, double stepDelta, bool loop, float scale,
        Span<float> left, Span<float> right, bool stereo)
    {
        float[] s = clip.Samples;
        int len = clip.Frames;
        bool srcStereo = clip.Channels == 2;
        int n = left.Length;
        double p = pos;
        int i = 0;
        while (i < n)
        {
            // Run without boundary checks while both interpolation taps are inside the clip.
            double room = (len - 1) - p;
            int run = 0;
            if (room > 0)
            {
                double fastest = Math.Max(step, step + stepDelta * (n - i));
                double k = fastest > 0 ? room / fastest : n - i;
                run = k >= n - i ? n - i : (int)k;
            }
            int end = i + run;
            if (srcStereo)
            {
                for (; i < end; i++)
                {
                    int idx = (int)p;
                    float f = (float)(p - idx);
                    int a = idx * 2;
                    float l0 = s[a], r0 = s[a + 1];
                    left[i] += (l0 + (s[a + 2] - l0) * f) * scale;
                    right[i] += (r0 + (s[a + 3] - r0) * f) * scale;
                    p += step;
                    step += stepDelta;
                }
            }
            else if (stereo)
            {
                for (; i < end; i++)
                {
                    int idx = (int)p;
                    float f = (float)(p - idx);
                    float a = s[idx];
                    float v = (a + (s[idx + 1] - a) * f) * scale;
                    left[i] += v;
                    right[i] += v;
                    p += step;
                    step += stepDelta;
                }
            }
            else
            {
                for (; i < end; i++)
                {
                    int idx = (int)p;
                    float f = (float)(p - idx);
                    float a = s[idx];
                    left[i] += (a + (s[idx + 1] - a) * f) * scale;
                    p += step;
                    step += stepDelta;
                }
            }
            if (i >= n) break;

            if (p < len)
            {
                // Near the end: the second tap wraps to the first frame when looping and is silence otherwise.
                int idx = (int)p;
                float f = (float)(p - idx);
                float l0 = s[idx * clip.Channels], r0 = srcStereo ? s[idx * 2 + 1] : l0;
                float l1 = 0f, r1 = 0f;
                int next = idx + 1 < len ? idx + 1 : loop ? 0 : -1;
                if (next >= 0)
                {
                    l1 = s[next * clip.Channels];
                    r1 = srcStereo ? s[next * 2 + 1] : l1;
                }
                left[i] += (l0 + (l1 - l0) * f) * scale;
                if (stereo) right[i] += (r0 + (r1 - r0) * f) * scale;
                p += step;
                step += stepDelta;
                i++;
            }
            if (p >= len)
            {
                if (!loop)
                {
                    pos = 0;
                    return true;
                }
                p -= Math.Floor(p / len) * len;
            }
        }
        pos = p;
        return false;
    }

    /// <summary>
    /// Readies an on-demand clip (the music) for mixing. A mixer that waits for synthesis (a recording, a test) makes
    /// it now, so what it renders never depends on timing; a live device goes on in silence while a worker makes it
    /// and fades it in once it is there. Returns false while the clip is not there.
    /// </summary>
    private bool PrepareClip(AudioClip clip)
    {
        if (!clip.IsSynthesized && !_mixer.WaitsForSynthesis)
        {
            clip.SynthesizeInBackground();
            _joinsLate = true;
            return false;
        }
        if (_joinsLate || (_openPending && MathF.Abs(clip.Samples[0]) > 0.01f)) StartFade(AudioMixer.ResumeFadeSeconds);
        _openPending = _joinsLate = false;
        return true;
    }

    // Moves positions on without producing sound.
    private void Skip(int frames, double ratePerOutFrame)
    {
        if (_playing && _generator == null && _clip != null && Advance(_clip, ref _position, _clip.SampleRate * ratePerOutFrame * frames, Loop))
        {
            _playing = false;
            _position = 0;
        }
        OneShot? prev = null;
        for (var s = FirstShot; s != null;)
        {
            var next = s.Next;
            if (Advance(s.Clip, ref s.Position, s.Clip.SampleRate * ratePerOutFrame * frames, false))
            {
                if (prev == null) FirstShot = next; else prev.Next = next;
                _mixer.ReturnShot(s);
            }
            else prev = s;
            s = next;
        }
    }

    private static bool Advance(AudioClip clip, ref double pos, double delta, bool loop)
    {
        pos += delta;
        if (pos < clip.Frames) return false;
        if (!loop) { pos = 0; return true; }
        pos -= Math.Floor(pos / clip.Frames) * clip.Frames;
        return false;
    }

    private float Rolloff(float distance)
    {
        if (distance <= _min) return 1f;
        if (distance >= _max) return 0f;
        return (_max - distance) / (_max - _min);
    }

    // dir points from the listener to the source.
    private float DopplerFactor(Vector3 dir, Vector3 listenerVelocity)
    {
        const float limit = SpeedOfSound * 0.9f;
        float towardSource = Math.Clamp(Vector3.Dot(listenerVelocity, dir) * _doppler, -limit, limit);
        float awayFromListener = Math.Clamp(Vector3.Dot(Velocity, dir) * _doppler, -limit, limit);
        float f = (SpeedOfSound + towardSource) / (SpeedOfSound + awayFromListener);
        return Math.Clamp(f, 1f / MaxDopplerFactor, MaxDopplerFactor);
    }

    private static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
}
