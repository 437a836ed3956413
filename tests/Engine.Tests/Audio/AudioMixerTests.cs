/*
 * Renders short synthetic clips through AudioMixer and checks the samples that come out: gain
 * products, fades, pitch, panning, filters, limiting and allocation. Each test builds its own
 * mixer, starts voices with Signals.Play (which loops unless told otherwise), changes settings,
 * then pulls interleaved stereo with RenderToBuffer, so left samples sit at even indices and right
 * at odd ones. Successive pulls continue the same timeline, so the order and length of the renders
 * is part of each test. Constant clips expose gain, ramps expose the playing position, and sines
 * are measured by their peak.
 */
using System.Numerics;
using Sideways.Engine.Audio;

namespace Sideways.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The expected value is the plain product of the four volumes: 0.5 * 0.5 * 0.5 * 1 = 0.125.
    /// The last two rows differ only in ignoreListenerVolume, which drops the 0.25 factor and
    /// leaves 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, false, 1f)]
    [InlineData(0.5f, 1f, 1f, 1f, false, 0.5f)]
    [InlineData(1f, 0.5f, 1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, false, 0.125f)]
    [InlineData(1f, 1f, 1f, 0.25f, false, 0.25f)]
    [InlineData(1f, 1f, 1f, 0.25f, true, 1f)]
    public void Level_IsProductOfVoiceGroupMasterAndListener(float voice, float music, float master, float listener,
        bool ignoreListenerVolume, float expected)
    {
        var mixer = new AudioMixer();
        mixer.Music.Volume = music;
        mixer.Master.Volume = master;
        mixer.Listener.Volume = listener;
        // The sine starts at zero, and 0.1 s holds 44 of its cycles, so the peak reads the gain
        // times 0.8.
        var v = Signals.Play(mixer, Signals.Sine(440, 1, 0.8f), volume: voice);
        v.OutputGroup = mixer.Music;
        v.IgnoreListenerVolume = ignoreListenerVolume;

        var buf = mixer.RenderToBuffer(0.1);

        Assert.Equal(0.8f * expected, Signals.Peak(buf, 0), 3);
        Assert.Equal(0.8f * expected, Signals.Peak(buf, 1), 3);
    }

    /// <summary>
    /// Muting has to reach a voice through the group tree: the voice plays into Engines, and only
    /// its parent Effects is muted.
    /// </summary>
    [Fact]
    public void MutedParentSilencesChildGroup()
    {
        var mixer = new AudioMixer();
        var engines = mixer.CreateGroup("Engines", mixer.Effects);
        var v = Signals.Play(mixer, Signals.Sine(440, 1));
        v.OutputGroup = engines;
        mixer.Effects.Mute = true;

        Assert.Equal(0f, Signals.Peak(mixer.RenderToBuffer(0.05), 0));
        mixer.Effects.Mute = false;
        // The first 0.1 s after unmuting is skipped so that the gain may glide back; after it the
        // sine's own 0.5 amplitude must return in full.
        Assert.Equal(0.5f, Signals.Peak(mixer.RenderToBuffer(0.2), 0, fromFrame: (int)(0.1 * Signals.Rate)), 3);
    }

    /// <summary>
    /// Runs one scenario through two pause routes, the listener's and the voice's own. They must
    /// sound alike and differ only in what IsPlaying reports.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_FadesOutHoldsAndResumesWhereItStopped(bool listenerPause)
    {
        var mixer = new AudioMixer();
        // Sample i of the ramp is i * 1e-5, so the output level reveals the clip frame being
        // played, while its steps stay far below the 1e-3 limit used for clicks.
        var ramp = Signals.Play(mixer, Signals.Ramp(40_000, 1e-5f), loop: false);
        var menu = Signals.Play(mixer, Signals.Constant(0.1f, 1));
        // The menu voice plays through a listener pause, giving a steady 0.1 that shows the mixer
        // still runs while the ramp is held.
        menu.IgnoreListenerPause = true;
        mixer.RenderToBuffer(1000.0 / Signals.Rate);

        if (listenerPause) mixer.Listener.Paused = true; else ramp.Pause();
        var fading = mixer.RenderToBuffer(AudioMixer.PauseFadeSeconds + 0.02);
        Assert.True(Signals.MaxStep(fading) < 1e-3f, "the pause fades, it does not cut");
        // Read only after the fade has ended, because the ramp may still advance while it fades
        // out.
        float heldAt = ramp.Time;
        var held = mixer.RenderToBuffer(0.05);
        Assert.All(held, s => Assert.Equal(0.1f, s, 5));
        Assert.Equal(heldAt, ramp.Time);
        // A listener pause leaves the voice itself playing, so IsPlaying stays true; the voice's
        // own Pause turns it false.
        Assert.Equal(listenerPause, ramp.IsPlaying);

        if (listenerPause) mixer.Listener.Paused = false; else ramp.UnPause();
        var resumed = mixer.RenderToBuffer(0.2);
        Assert.True(Signals.MaxStep(resumed) < 1e-3f, "resuming fades in");
        int last = resumed.Length / 2 - 1;
        // The last left sample is the menu's 0.1 plus the ramp at the held frame plus the frames
        // rendered since. Restarting from the top, or running on during the pause, would shift
        // this level; 100 frames change it by 0.001.
        Assert.Equal(0.1f + (heldAt * Signals.Rate + last) * 1e-5f, resumed[last * 2], 3);
    }

    /// <summary>
    /// Covers both ways of cutting a sound: Stop, then a Play on a voice that is still sounding.
    /// </summary>
    [Fact]
    public void StopRewinds_PlayRestarts_AndTheCutSoundFadesOut()
    {
        var mixer = new AudioMixer();
        var v = Signals.Play(mixer, Signals.Constant(0.5f, 1), loop: false);
        mixer.RenderToBuffer(0.1);
        v.Stop();
        Assert.False(v.IsPlaying);
        var tail = mixer.RenderToBuffer(AudioMixer.StopFadeSeconds + 0.02);
        Assert.True(Signals.MaxStep(tail) < 1e-3f, "stopping fades out");
        // Silence is required exactly, from 256 frames after the nominal fade length.
        Assert.Equal(0f, Signals.Peak(tail, 0, fromFrame: (int)(AudioMixer.StopFadeSeconds * Signals.Rate) + 256));

        v.Clip = Signals.Ramp(20_000);
        v.Play();
        // A single frame is pulled: the ramp holds 0 at frame 0, so any other value means that
        // playback did not begin at the top.
        Assert.Equal(0f, mixer.RenderToBuffer(1.0 / Signals.Rate)[0]);
        mixer.RenderToBuffer(0.1);
        v.Play(); // while playing: from the top again, the old sound handed to a fading tail
        var restart = mixer.RenderToBuffer(0.1);
        // The new pass contributes 0 here, so the 0.48 comes from the old sound: about 4,800
        // frames had played at 1e-4 each.
        Assert.Equal(0.48f, restart[0], 2);
        // The end of the buffer is also near 0.48, but now from the new pass, which has reached
        // frame 4,799. An old tail still sounding would push it higher.
        Assert.Equal(0.1 * Signals.Rate * 1e-4, restart[^2], 2);
    }

    // Set once before a device-sized pull, a new volume or pitch glides in sample by sample instead of stepping.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void VolumeAndPitchChanges_GlideWithinABlock(bool volume)
    {
        var mixer = new AudioMixer();
        // The ramp is long enough for the whole test: even at double pitch it stays below 21,000
        // of its 40,000 frames, so no loop wrap adds a jump to the measurement.
        var v = Signals.Play(mixer, volume ? Signals.Constant(0.5f, 1) : Signals.Ramp(40_000, 1e-5f), loop: true);
        mixer.RenderToBuffer(0.05);
        if (volume) v.Volume = 0.2f; else v.Pitch = 2f;
        var buf = mixer.RenderToBuffer(2048.0 / Signals.Rate);

        // Level (volume) or per-sample increment (pitch): how each changes from one sample to the next.
        var track = new float[2047];
        for (int i = 1; i < 2048; i++) track[i - 1] = volume ? buf[i * 2] : buf[i * 2] - buf[i * 2 - 2];
        // The full change expected: output falls from 0.5 to 0.5 * 0.2 = 0.1, or the increment per
        // sample grows from 1e-5 to 2e-5.
        float total = volume ? 0.5f - 0.1f : 1e-5f;
        float largest = 0f;
        for (int i = 1; i < track.Length; i++) largest = Math.Max(largest, Math.Abs(track[i] - track[i - 1]));
        // No single sample may carry more than a hundredth of the change, so the glide has to
        // spread over at least 100 samples; a step at the block edge fails.
        Assert.True(largest < total / 100f, $"largest single change {largest} of {total}");
        // ... and has arrived a few tens of milliseconds later.
        var later = mixer.RenderToBuffer(0.15);
        float end = volume ? later[^2] : later[^2] - later[^4];
        Assert.Equal(volume ? 0.1f : 2e-5f, end, volume ? 3 : 7);
    }

    [Fact]
    public void Advance_MovesTimeOnWithoutARenderer()
    {
        var mixer = new AudioMixer();
        var v = Signals.Play(mixer, Signals.Constant(0.2f, 0.5), loop: false);
        v.Pitch = 2f;
        for (int frame = 0; frame < 10; frame++) mixer.Advance(1 / 60.0);
        // Ten frames of 1/60 s make 1/6 s, and pitch 2 turns that into 1/3 s of clip time.
        Assert.Equal(1 / 3f, v.Time, 3);
        // Another 0.2 s adds 0.4 s of clip time, which passes the 0.5 s end, so the unlooped voice
        // must finish without any render.
        mixer.Advance(0.2);
        Assert.False(v.IsPlaying);
    }

    // Listener at the origin facing +Z, right is +X; min 2 m, max 10 m.
    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(0f, 2f, 1f, 1f)]
    [InlineData(0f, 6f, 0.5f, 0.5f)]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 50f, 0f, 0f)]
    [InlineData(2f, 0f, 0.15f, 1f)]
    [InlineData(-6f, 0f, 0.5f, 0.5f * 0.15f)]
    public void Spatial_DistanceRolloffAndDirectionPan(float x, float z, float expectedLeft, float expectedRight)
    {
        var mixer = new AudioMixer();
        var v = Signals.Play(mixer, Signals.Sine(300, 1, 0.8f));
        v.SpatialBlend = 1f;
        v.MinDistance = 2f;
        v.MaxDistance = 10f;
        v.Position = new Vector3(x, 0f, z);

        var buf = mixer.RenderToBuffer(0.1);

        Assert.Equal(0.8f * expectedLeft, Signals.Peak(buf, 0), 3);
        Assert.Equal(0.8f * expectedRight, Signals.Peak(buf, 1), 3);
        // Beyond the maximum distance the output must be exactly zero, not merely round to it.
        if (expectedLeft == 0f) Assert.All(buf, s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// SpatialBlend is left at its default, so a position far outside any hearing range must change
    /// neither level nor pan.
    /// </summary>
    [Fact]
    public void Spatial_2DSourceIgnoresPlacement()
    {
        var mixer = new AudioMixer();
        var v = Signals.Play(mixer, Signals.Sine(300, 1));
        v.Position = new Vector3(1000f, 0f, 0f);
        var buf = mixer.RenderToBuffer(0.05);
        Assert.Equal(0.5f, Signals.Peak(buf, 0), 3);
        Assert.Equal(0.5f, Signals.Peak(buf, 1), 3);
    }

    /// <summary>
    /// Duration is 0.5 s divided by pitch, whatever rate the clip was stored at; resampling to the
    /// mixer's rate must not alter it.
    /// </summary>
    [Theory]
    [InlineData(1f, 48_000, 0.5)]
    [InlineData(2f, 48_000, 0.25)]
    [InlineData(0.5f, 48_000, 1.0)]
    [InlineData(1f, 24_000, 0.5)]
    [InlineData(2f, 22_050, 0.25)]
    public void Pitch_AndClipRate_SetPlaybackDuration(float pitch, int clipRate, double expectedSeconds)
    {
        var mixer = new AudioMixer();
        var v = Signals.Play(mixer, Signals.Constant(0.25f, 0.5, clipRate), loop: false);
        v.Pitch = pitch;

        var buf = mixer.RenderToBuffer(1.5);

        // The clip is a nonzero constant, so the last sounding frame marks its end; adding 1 turns
        // the index into a frame count.
        Assert.Equal(expectedSeconds, (Signals.LastSoundingFrame(buf) + 1) / (double)Signals.Rate, 3);
        Assert.False(v.IsPlaying);
    }

    // Source 20 m ahead on +Z. Negative source speed = approaching.
    [Theory]
    [InlineData(-34.3f, 0f, 1 / 0.9)]
    [InlineData(34.3f, 0f, 1 / 1.1)]
    [InlineData(0f, 34.3f, 1.1)]
    [InlineData(-300f, 0f, 2.0)]
    public void Doppler_ScalesPlaybackRate(float sourceSpeedZ, float listenerSpeedZ, double expectedFactor)
    {
        var mixer = new AudioMixer();
        mixer.Listener.Velocity = new Vector3(0f, 0f, listenerSpeedZ);
        var v = Signals.Play(mixer, Signals.Constant(0.25f, 0.5), loop: false);
        v.SpatialBlend = 1f;
        // The source at 20 m lies well inside the minimum distance, so rolloff cannot silence the
        // clip and only its duration varies.
        v.MinDistance = 100f;
        v.MaxDistance = 200f;
        v.Position = new Vector3(0f, 0f, 20f);
        v.Velocity = new Vector3(0f, 0f, sourceSpeedZ);

        var buf = mixer.RenderToBuffer(1.5);

        // A higher playback rate shortens the clip: a factor of 1.1 ends it after 0.5 / 1.1 =
        // 0.4545 s.
        Assert.Equal(0.5 / expectedFactor, (Signals.LastSoundingFrame(buf) + 1) / (double)Signals.Rate, 3);
    }

    /// <summary>
    /// The fractional pitches make the read position cross the loop end between two clip frames,
    /// where interpolation has to blend the last frame with the first.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.73f)]
    [InlineData(1.9f)]
    [InlineData(3.3f)]
    public void Loop_WrapsWithoutDiscontinuity(float pitch)
    {
        // 4 whole cycles in 96 frames: a continuous wave, so every wrap must be as smooth as the rest.
        var clip = Signals.Sine(2000, 96.0 / Signals.Rate, 0.5f);
        var mixer = new AudioMixer();
        Signals.Play(mixer, clip).Pitch = pitch;

        var buf = mixer.RenderToBuffer(0.05);

        // The steepest slope of the sine per output frame, about 0.131 at pitch 1, scaled by
        // pitch; the check below allows 5% more.
        double maxStep = 0.5 * 2 * Math.PI * 2000 / Signals.Rate * pitch;
        for (int f = 1; f < buf.Length / 2; f++)
            Assert.True(Math.Abs(buf[f * 2] - buf[f * 2 - 2]) <= maxStep * 1.05, $"jump at frame {f}");
    }

    [Fact]
    public void OneShot_PlaysOverTheClipAndInheritsVolume()
    {
        var mixer = new AudioMixer();
        var v = Signals.Play(mixer, Signals.Constant(0.1f, 1), volume: 0.5f);
        mixer.RenderToBuffer(0.01);

        v.PlayOneShot(Signals.Constant(0.2f, 0.1), 0.5f);
        Assert.Equal(1, v.OneShotCount);
        var during = mixer.RenderToBuffer(0.05);
        var after = mixer.RenderToBuffer(0.1);

        // The voice's volume scales both clip and one-shot, and the one-shot's own 0.5 applies on
        // top: (0.1 + 0.1) * 0.5 = 0.1.
        Assert.Equal((0.1f + 0.2f * 0.5f) * 0.5f, during[0], 5);
        Assert.Equal(0.1f * 0.5f, after[after.Length - 1], 5);
        Assert.Equal(0, v.OneShotCount);
        Assert.True(v.IsPlaying);
    }

    /// <summary>
    /// The idle voice was created by the caller and stays in the mixer after its shot; the voice
    /// made by the mixer's own PlayOneShot goes away when its clip ends.
    /// </summary>
    [Fact]
    public void OneShot_OnIdleVoiceAndFireAndForgetVoicesEnd()
    {
        var mixer = new AudioMixer();
        var v = mixer.CreateVoice();
        v.PlayOneShot(Signals.Constant(0.2f, 0.1));
        mixer.PlayOneShot(Signals.Constant(0.3f, 0.05));
        Assert.Equal(2, mixer.VoiceCount);

        var buf = mixer.RenderToBuffer(0.2);

        // (A clip that opens on a step fades in over its first 10 ms.)
        Assert.Equal(0.5f, buf[2 * (int)(0.02 * Signals.Rate)], 5);
        // By 0.07 s the 0.05 s shot is over, so only the 0.2 of the longer one remains.
        Assert.Equal(0.2f, buf[2 * (int)(0.07 * Signals.Rate)], 5);
        Assert.Equal((int)(0.1 * Signals.Rate) - 1, Signals.LastSoundingFrame(buf));
        Assert.Equal(1, mixer.VoiceCount);
    }

    /// <summary>
    /// The stop-band limits need a second-order slope: 8 kHz over a 1 kHz cutoff then leaves about
    /// 1/64, where a first-order filter would leave about 1/8 and fail.
    /// </summary>
    [Theory]
    [InlineData(false, 1000f, 200.0, 0.9f, 1.1f)]
    [InlineData(false, 1000f, 8000.0, 0f, 0.03f)]
    [InlineData(true, 2000f, 200.0, 0f, 0.02f)]
    [InlineData(true, 2000f, 8000.0, 0.9f, 1.1f)]
    public void Filters_PassAndStopTheRightBand(bool highPass, float cutoff, double toneHz, float minGain, float maxGain)
    {
        var mixer = new AudioMixer();
        var v = Signals.Play(mixer, Signals.Sine(toneHz, 1, 0.5f));
        if (highPass) { v.HighPassEnabled = true; v.HighPassCutoff = cutoff; v.HighPassResonance = 0.707f; }
        else { v.LowPassEnabled = true; v.LowPassCutoff = cutoff; v.LowPassResonance = 0.707f; }

        var buf = mixer.RenderToBuffer(0.3);
        // The first 0.1 s is skipped to keep the filter's settling out of the peak.
        float gain = Signals.Peak(buf, 0, fromFrame: (int)(0.1 * Signals.Rate)) / 0.5f;

        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void LoudSum_IsLimitedBelowMinusOneDbfs()
    {
        var mixer = new AudioMixer();
        // Eight voices at 0.9 add up to 7.2, far over full scale. The ceiling of -1 dBFS is
        // 10^(-1/20), about 0.891.
        for (int i = 0; i < 8; i++) Signals.Play(mixer, Signals.Constant(0.9f, 1));
        var buf = mixer.RenderToBuffer(0.04);
        Assert.All(buf, s => Assert.InRange(s, 0f, 0.891f));
        // Once 20 ms have passed, the level must also stay above 0.8, so a limiter that ducks too
        // far fails as well.
        Assert.All(buf[(int)(0.02 * Signals.Rate * 2)..], s => Assert.InRange(s, 0.8f, 0.891f));
    }

    [Fact]
    public void NaNPose_SilencesOnlyThatVoice()
    {
        var mixer = new AudioMixer();
        Signals.Play(mixer, Signals.Constant(0.1f, 1));
        var broken = Signals.Play(mixer, Signals.Constant(0.3f, 1));
        broken.SpatialBlend = 1f;
        broken.Position = new Vector3(float.NaN, 0f, 0f);
        broken.Velocity = new Vector3(0f, float.NaN, 0f);

        // The healthy voice must come through at exactly its own 0.1; one NaN reaching the sum
        // would spoil every sample. The first 20 ms are left out for its fade-in.
        Assert.All(mixer.RenderToBuffer(0.04)[(int)(0.02 * Signals.Rate * 2)..], s => Assert.Equal(0.1f, s, 5));
    }

    [Fact]
    public void SteadyStatePlayStopAndRender_AllocateNothing()
    {
        var mixer = new AudioMixer();
        var music = Signals.Sine(220, 1);
        var shot = Signals.Constant(0.1f, 0.01);
        var buffer = new float[1024 * 2];
        // Warm-up cycles let first-use allocations happen before anything is measured.
        for (int warm = 0; warm < 3; warm++) Cycle();

        // A steady cost shows in every window; a one-off (the runtime swapping in optimised code mid-window on a
        // busy machine) in one at most, so one clean window of three is the pass.
        var windows = new List<long>();
        for (int w = 0; w < 3 && (windows.Count == 0 || windows[^1] != 0); w++)
        {
            // The counter covers this thread only, so tests running in parallel do not disturb it.
            // The list grows after the second reading and stays outside the window.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Cycle();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows[^1] == 0, $"bytes allocated per window of 20 cycles: {string.Join(", ", windows)}");

        // One full life of several voices. The shots last 480 frames and end within the first
        // 1,024-frame render, but a and b loop and must be released, or voices would pile up from
        // cycle to cycle.
        void Cycle()
        {
            var a = Signals.Play(mixer, music);
            var b = Signals.Play(mixer, music);
            b.SpatialBlend = 1f;
            b.Position = new Vector3(3f, 0f, 4f);
            b.Velocity = new Vector3(0f, 0f, -20f);
            b.LowPassEnabled = true;
            b.HighPassEnabled = true;
            b.HighPassCutoff = 100f;
            a.PlayOneShot(shot);
            mixer.PlayClipAtPoint(shot, Vector3.One);
            mixer.Render(buffer);
            mixer.Render(buffer);
            a.Stop();
            mixer.ReleaseVoice(a);
            mixer.ReleaseVoice(b);
        }
    }
}
