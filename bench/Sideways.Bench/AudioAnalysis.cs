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
    /// Energy-weighted mean of log frequency between 400 Hz and 8 kHz: where the tone's colour sits above the lowest
    /// harmonics (a sped-up recording moves it with the pitch; fixed resonances keep it).
    /// </summary>
    public static double CentroidHz(double[] mag, double binHz)
    {
        double num = 0, den = 0;
        for (int i = (int)(400 / binHz); i < Math.Min(mag.Length, (int)(8000 / binHz)); i++)
        {
            double e = mag[i] * mag[i];
            num += e * Math.Log(i * binHz);
            den += e;
        }
        return den > 0 ? Math.Exp(num / den) : 0;
    }

    /// <summary>
    /// Where the tone's colour sits: the spectral envelope is read off the harmonics of <paramref name="f0"/> (the
    /// strongest bin near each), joined by straight lines, and its power-weighted mean log frequency taken over
    /// 300 Hz – 8 kHz. Reading it at the harmonics keeps the comb's spacing out of the figure: a sped-up recording
    /// moves this centre with the pitch, fixed resonances keep it in place.
    /// </summary>
    public static double EnvelopeCentreHz(double[] mag, double binHz, double f0)
    {
        var pts = new List<(double Hz, double Power)>();
        for (int k = 1; k * f0 < 8500; k++)
        {
            int centre = (int)Math.Round(k * f0 / binHz), reach = Math.Max(1, (int)(0.2 * f0 / binHz));
            double best = 0;
            for (int i = Math.Max(0, centre - reach); i <= Math.Min(mag.Length - 1, centre + reach); i++) best = Math.Max(best, mag[i]);
            pts.Add((k * f0, best * best));
        }
        double num = 0, den = 0;
        for (double f = 300; f < 8000; f += binHz)
        {
            int j = pts.FindIndex(p => p.Hz >= f);
            if (j <= 0) continue;
            var (fa, pa) = pts[j - 1];
            var (fb, pb) = pts[j];
            double e = pa + (pb - pa) * (f - fa) / (fb - fa);
            num += e * Math.Log(f);
            den += e;
        }
        return den > 0 ? Math.Exp(num / den) : 0;
    }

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
