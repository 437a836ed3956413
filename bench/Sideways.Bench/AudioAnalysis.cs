using System.Numerics;

/// <summary>Measurements on rendered sound: loudness (K-weighted, gated, in LUFS), peaks, spectra, sample steps.</summary>
internal static class AudioAnalysis
{
    /// <summary>Integrated loudness of interleaved stereo (400 ms blocks, 75 % overlap, absolute and relative gates).</summary>
    public static double IntegratedLufs(float[] stereo, int rate, Func<int, bool>? keepBlockAt = null)
    {
        var power = BlockPowers(stereo, rate, out int hop);
        var kept = new List<double>();
        for (int b = 0; b < power.Length; b++)
        {
            if (keepBlockAt != null && !keepBlockAt(b * hop)) continue;
            if (Lufs(power[b]) > -70) kept.Add(power[b]);
        }
        if (kept.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(kept.Average()) - 10;
        var gated = kept.Where(p => Lufs(p) > relative).ToList();
        return gated.Count == 0 ? double.NegativeInfinity : Lufs(gated.Average());
    }

    /// <summary>Mean square of each 400 ms block after K-weighting, both channels summed; blocks start every <paramref name="hop"/> frames.</summary>
    public static double[] BlockPowers(float[] stereo, int rate, out int hop)
    {
        int frames = stereo.Length / 2;
        var weighted = new double[frames];
        for (int ch = 0; ch < 2; ch++)
        {
            var shelf = Biquad.HighShelf(rate);
            var hp = Biquad.HighPass(rate);
            for (int i = 0; i < frames; i++)
            {
                double x = hp.Process(shelf.Process(stereo[i * 2 + ch]));
                weighted[i] += x * x;
            }
        }
        int block = (int)(0.4 * rate);
        hop = block / 4;
        int count = frames < block ? 0 : (frames - block) / hop + 1;
        var prefix = new double[frames + 1];
        for (int i = 0; i < frames; i++) prefix[i + 1] = prefix[i] + weighted[i];
        var p = new double[count];
        for (int b = 0; b < count; b++) p[b] = (prefix[b * hop + block] - prefix[b * hop]) / block;
        return p;
    }

    public static double Lufs(double power) => power <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(power);

    public static double PeakDbfs(float[] x)
    {
        float p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return 20 * Math.Log10(Math.Max(p, 1e-12));
    }

    /// <summary>Largest step between neighbouring samples in [from, to) frames, either channel.</summary>
    public static float MaxStep(float[] stereo, int from, int to)
    {
        float m = 0;
        for (int f = Math.Max(1, from); f < Math.Min(to, stereo.Length / 2); f++)
            for (int ch = 0; ch < 2; ch++)
                m = Math.Max(m, Math.Abs(stereo[f * 2 + ch] - stereo[f * 2 - 2 + ch]));
        return m;
    }

    /// <summary>
    /// A transition's largest sample step against the typical one: the largest step in the <paramref name="window"/>
    /// frames from <paramref name="at"/> on (where the change and its fades happen), over the 99.9th percentile of
    /// the steps in the second before it and the second after the window.
    /// </summary>
    public static double StepRatio(float[] stereo, int at, int rate, int window)
    {
        var around = new List<float>();
        void Collect(int from, int to)
        {
            for (int f = Math.Max(1, from); f < Math.Min(to, stereo.Length / 2); f++)
                for (int ch = 0; ch < 2; ch++) around.Add(Math.Abs(stereo[f * 2 + ch] - stereo[f * 2 - 2 + ch]));
        }
        Collect(at - rate, at);
        Collect(at + window, at + window + rate);
        if (around.Count == 0) return double.NaN;
        around.Sort();
        float typical = around[(int)(around.Count * 0.999)];
        return MaxStep(stereo, at, at + window) / Math.Max(typical, 1e-6f);
    }

    /// <summary>Magnitude spectrum of a mono signal (Hann window, length rounded down to a power of two).</summary>
    public static double[] Spectrum(ReadOnlySpan<float> mono, out double binHz, int rate)
    {
        int n = 1;
        while (n * 2 <= mono.Length) n *= 2;
        var c = new Complex[n];
        for (int i = 0; i < n; i++) c[i] = mono[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
        Fft(c);
        var mag = new double[n / 2];
        for (int i = 0; i < mag.Length; i++) mag[i] = c[i].Magnitude;
        binHz = (double)rate / n;
        return mag;
    }

    /// <summary>The harmonic series (1st to 6th) with the most energy, searched around <paramref name="expectedHz"/> ±40 %.</summary>
    public static double Fundamental(double[] mag, double binHz, double expectedHz)
    {
        double best = 0, bestHz = 0;
        for (double f = expectedHz * 0.6; f <= expectedHz * 1.4; f += binHz / 8)
        {
            double s = 0;
            for (int k = 1; k <= 6; k++) s += Interp(mag, k * f / binHz) / k;
            if (s > best) { best = s; bestHz = f; }
        }
        return bestHz;
    }

    /// <summary>
    /// How far the tone's colour (its spectral envelope) moved between a low and a high pitch, in semitones: the
    /// high pitch's envelope is read at its harmonics (300 Hz – 7 kHz), the low pitch's envelope (the strongest bin
    /// within half a harmonic spacing) at the same frequencies shifted down by s semitones, and the s that makes the
    /// two agree best (least squared difference in dB, levels aligned) is the shift. Fixed resonances give about 0;
    /// a recording sped up from the low to the high pitch gives the interval between them.
    /// </summary>
    public static double FormantShiftSemitones(double[] low, double[] high, double binHz, double f0Low, double f0High)
    {
        double best = double.MaxValue, bestShift = 0;
        var hi = new List<(double Hz, double Db)>();
        for (int k = 1; k * f0High <= 7000; k++)
            if (k * f0High >= 300) hi.Add((k * f0High, Db(Peak(high, k * f0High, f0High, binHz))));
        for (double shift = -36; shift <= 36; shift += 0.25)
        {
            double scale = Math.Pow(2, -shift / 12);
            var diffs = new List<double>();
            foreach (var (hz, db) in hi)
            {
                double f = hz * scale;
                if (f < 60 || f > 8000) continue;
                diffs.Add(db - Db(Peak(low, f, f0Low, binHz)));
            }
            if (diffs.Count < Math.Max(3, hi.Count * 3 / 4)) continue;
            double mean = diffs.Average();
            double err = diffs.Sum(d => (d - mean) * (d - mean)) / diffs.Count;
            if (err < best) { best = err; bestShift = shift; }
        }
        return bestShift;
    }

    private static double Peak(double[] mag, double hz, double f0, double binHz)
    {
        int centre = (int)Math.Round(hz / binHz), reach = Math.Max(1, (int)(0.5 * f0 / binHz));
        double best = 1e-12;
        for (int i = Math.Max(0, centre - reach); i <= Math.Min(mag.Length - 1, centre + reach); i++) best = Math.Max(best, mag[i]);
        return best;
    }

    private static double Db(double magnitude) => 20 * Math.Log10(magnitude);

    private static double Interp(double[] mag, double bin)
    {
        int i = (int)bin;
        if (i + 1 >= mag.Length) return 0;
        double f = bin - i;
        return mag[i] + (mag[i + 1] - mag[i]) * f;
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }

    // The two K-weighting stages, computed for any sample rate from their analogue prototypes.
    private struct Biquad
    {
        private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public double Process(double x)
        {
            double y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }

        public static Biquad HighShelf(int rate)
        {
            double f0 = 1681.974450955533, g = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, g / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                _b0 = (vh + vb * k / q + k * k) / a0,
                _b1 = 2 * (k * k - vh) / a0,
                _b2 = (vh - vb * k / q + k * k) / a0,
                _a1 = 2 * (k * k - 1) / a0,
                _a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad HighPass(int rate)
        {
            double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                _b0 = 1 / a0,
                _b1 = -2 / a0,
                _b2 = 1 / a0,
                _a1 = 2 * (k * k - 1) / a0,
                _a2 = (1 - k / q + k * k) / a0,
            };
        }
    }
}
