/*
 * Checks the synthesized clips of a SoundBank by measuring their samples. The fixture preloads one
 * bank that the tests share and only read; the seed test builds further banks to compare with it.
 * Loops are judged by the step at their seam, one-shots by their last 2 ms, music by correlating
 * it with itself at a time lag, and the engine by its power at single frequencies. Tolerances are
 * mostly relative to the clip's own level or typical step.
 */
using Sideways.Engine.Audio;

namespace Sideways.Engine.Tests.Audio;

public class SoundBankTests : IClassFixture<SoundBankFixture>
{
    private readonly SoundBank _bank;

    public SoundBankTests(SoundBankFixture fixture) => _bank = fixture.Bank;

    [Fact]
    public void EveryClipIsFiniteAudibleAndBelowClipping()
    {
        Assert.Equal(SoundBank.Names.Count, SoundBank.Names.Distinct().Count());
        foreach (var name in SoundBank.Names)
        {
            var clip = _bank.Get(name);
            Assert.Equal(name, clip.Name);
            Assert.Equal(_bank.SampleRate, clip.SampleRate);
            double sum = 0;
            float peak = 0f;
            foreach (var s in clip.Samples)
            {
                Assert.True(float.IsFinite(s), name);
                peak = Math.Max(peak, Math.Abs(s));
                sum += s * (double)s;
            }
            // Peak alone could come from a single click, so the root mean square below also has to
            // show sustained sound.
            Assert.InRange(peak, 0.3f, 0.9f);
            Assert.True(Math.Sqrt(sum / clip.Samples.Length) > 0.02, $"{name} is nearly silent");
        }
    }

    // The step from the last frame back to the first must look like any step inside the clip.
    [Theory]
    [InlineData(SoundBank.EngineLoopName)]
    [InlineData(SoundBank.TyreScreechName)]
    [InlineData(SoundBank.PoliceSirenName)]
    [InlineData(SoundBank.MenuMusicName)]
    [InlineData(SoundBank.GameplayMusicName)]
    public void Loops_AreSeamless(string name)
    {
        var clip = _bank.Get(name);
        var s = clip.Samples;
        int ch = clip.Channels;
        for (int c = 0; c < ch; c++)
        {
            double sum = 0;
            // Steps are taken within one channel, hence the stride of ch: in interleaved data the
            // neighbouring sample belongs to the other channel.
            for (int i = ch + c; i < s.Length; i += ch) sum += Math.Pow(s[i] - s[i - ch], 2);
            // Root mean square over the Frames - 1 steps inside the clip; the seam may be at most
            // twice that.
            double typicalStep = Math.Sqrt(sum / (clip.Frames - 1));
            double seam = Math.Abs(s[c] - s[s.Length - ch + c]);
            Assert.True(seam <= 2 * typicalStep, $"{name} channel {c}: seam {seam:0.0000}, typical step {typicalStep:0.0000}");
        }
    }

    // A one-shot that stops on a sounding sample clicks; each must have died away by its last frames.
    [Theory]
    [InlineData(SoundBank.Crash1Name)]
    [InlineData(SoundBank.Crash2Name)]
    [InlineData(SoundBank.Crash3Name)]
    [InlineData(SoundBank.UiSlideName)]
    [InlineData(SoundBank.CoinName)]
    [InlineData(SoundBank.ButtonClickName)]
    [InlineData(SoundBank.ConeTapName)]
    [InlineData(SoundBank.BarrierThumpName)]
    [InlineData(SoundBank.CountTickName)]
    public void OneShots_EndWithAFade(string name)
    {
        var clip = _bank.Get(name);
        var s = clip.Samples;
        float peak = s.Max(MathF.Abs);
        // A rate divided by 500 is 2 ms of frames, and times the channels it counts samples, so
        // the tail starts on a whole frame.
        int tail = clip.SampleRate / 500 * clip.Channels; // the last 2 ms
        float end = 0f;
        for (int i = s.Length - tail; i < s.Length; i++) end = Math.Max(end, Math.Abs(s[i]));
        Assert.True(end <= 0.02f * peak, $"{name}: {end / peak:P1} of its peak in the last 2 ms");
        for (int c = 0; c < clip.Channels; c++) Assert.True(Math.Abs(s[s.Length - clip.Channels + c]) < 1e-3f, $"{name} ends on a sounding sample");
    }

    // Music, not noise: the first progression comes round again four bars later, and a lag off the beat grid matches nothing.
    [Theory]
    [InlineData(SoundBank.MenuMusicName, 100)]
    [InlineData(SoundBank.GameplayMusicName, 128)]
    public void Music_IsALongStereoLoopOnItsTempo(string name, int bpm)
    {
        var clip = _bank.Get(name);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 30f, 60f);

        // Four beats to the bar: 2.4 s at 100 bpm, 1.875 s at 128. Comparing four bars with the
        // next four takes 19.2 s at most, which the 30 s minimum length covers.
        int bar = (int)Math.Round(4 * 60.0 / bpm * clip.SampleRate);
        double onGrid = Correlation(clip.Samples, 0, 4 * bar, 4 * bar);
        // A twelfth of a bar is a third of a beat, so this lag falls between the beats.
        double offGrid = Correlation(clip.Samples, 0, 4 * bar + bar / 12, 4 * bar);
        Assert.True(onGrid > 0.6 && Math.Abs(offGrid) < 0.3, $"four bars apart {onGrid:0.00}, off the beat {offGrid:0.00}");
    }

    [Fact]
    public void EngineLoop_HasHarmonicsOfTheFiringRate()
    {
        var clip = _bank.EngineLoop;
        // Dividing by 30 means two firings per revolution: 3000 rpm, for example, would be 50
        // turns and 100 firings a second.
        double firing = SoundBank.EngineLoopRpm / 30.0;
        // Each harmonic must hold ten times the power found a quarter of the spacing above it,
        // where broadband noise would be about equally strong.
        for (int k = 1; k <= 6; k++)
            Assert.True(Power(clip, firing * k) > 10 * Power(clip, firing * k + firing / 4), $"harmonic {k}");
    }

    [Fact]
    public void SameSeedSameSounds_OtherSeedOtherSounds_CrashesDiffer()
    {
        var again = new SoundBank(SoundBank.DefaultSeed);
        var other = new SoundBank(SoundBank.DefaultSeed + 1);

        Assert.Equal(_bank.Crash1.Samples, again.Crash1.Samples);
        Assert.NotEqual(_bank.Crash1.Samples, other.Crash1.Samples);
        // Different samples are not enough: low correlation also rules out one crash being a
        // scaled copy of another.
        Assert.True(Math.Abs(Correlation(_bank.Crash1.Samples, _bank.Crash2.Samples)) < 0.5);
        Assert.True(Math.Abs(Correlation(_bank.Crash2.Samples, _bank.Crash3.Samples)) < 0.5);
        Assert.Same(_bank.Crash3, _bank.Crash(3));
    }

    [Fact]
    public void UnknownName_Throws() => Assert.Throws<KeyNotFoundException>(() => _bank.Get("horn"));

    // Normalised correlation of interleaved stereo frames [start, start + frames) with the same span shifted by lag.
    private static double Correlation(float[] s, int startFrame, int lagFrames, int frames)
    {
        // Frames become samples by a factor of 2, so this overload suits stereo clips only. The
        // segments are views on the array, and a span past its end throws.
        var a = new ArraySegment<float>(s, startFrame * 2, frames * 2);
        var b = new ArraySegment<float>(s, (startFrame + lagFrames) * 2, frames * 2);
        return Correlation(a, b);
    }

    /// <summary>
    /// Gives 1 for equal shapes whatever their level, about 0 for unrelated ones and -1 for
    /// inverted ones. The longer input is cut to the shorter; a silent input would divide by zero
    /// and give NaN.
    /// </summary>
    private static double Correlation(IList<float> a, IList<float> b)
    {
        int n = Math.Min(a.Count, b.Count);
        double xy = 0, xx = 0, yy = 0;
        for (int i = 0; i < n; i++)
        {
            xy += a[i] * (double)b[i];
            xx += a[i] * (double)a[i];
            yy += b[i] * (double)b[i];
        }
        return xy / Math.Sqrt(xx * yy);
    }

    /// <summary>
    /// One bin of a Fourier transform, taken on the first channel. The result is not normalised by
    /// length, so compare only values from the same clip.
    /// </summary>
    private static double Power(AudioClip clip, double hz)
    {
        double re = 0, im = 0;
        for (int i = 0; i < clip.Frames; i++)
        {
            double a = 2 * Math.PI * hz * i / clip.SampleRate;
            re += clip.Samples[i * clip.Channels] * Math.Cos(a);
            im += clip.Samples[i * clip.Channels] * Math.Sin(a);
        }
        return re * re + im * im;
    }
}
