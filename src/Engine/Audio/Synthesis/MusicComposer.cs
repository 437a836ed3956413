namespace Sideways.Engine.Audio.Synthesis;

/// <summary>
/// Writes the two music loops. Both follow pop form: a four-chord progression, a pad that voice-leads between
/// chords, a bass line, an arpeggio, drums, and a lead melody built from a repeated two-bar rhythm whose strong
/// and long notes sit on chord tones while the rest step along the scale towards an arch-shaped contour.
/// The last bar leads back into the first, and the synth folds tails across the seam.
/// </summary>
internal static class MusicComposer
{
    // Two-bar rhythms in eighth-note slots (start, length).
    private static readonly (int Start, int Length)[][] Motifs =
    {
        new[] { (0, 2), (2, 1), (3, 1), (4, 3), (7, 1), (8, 2), (10, 2), (12, 4) },
        new[] { (0, 1), (1, 1), (2, 2), (4, 2), (6, 2), (8, 3), (11, 1), (12, 2), (14, 2) },
        new[] { (0, 3), (3, 3), (6, 2), (8, 1), (9, 1), (10, 2), (12, 4) },
        new[] { (1, 1), (2, 1), (3, 1), (4, 4), (9, 1), (10, 1), (11, 1), (12, 4) },
    };

    // Second-bar endings for the answering half of a phrase (slots 8..15).
    private static readonly (int Start, int Length)[][] Endings =
    {
        new[] { (8, 2), (10, 2), (12, 4) },
        new[] { (8, 4), (12, 4) },
        new[] { (8, 1), (9, 1), (10, 6) },
    };

    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };

    private const int MenuBpm = 100, MenuBars = 16, GameplayBpm = 128, GameplayBars = 24;

    /// <summary>Length of the menu loop in frames at <paramref name="rate"/>, known without making it.</summary>
    public static int MenuFrames(int rate) => MusicSynth.LoopFramesOf(rate, MenuBpm, MenuBars);

    /// <summary>Length of the race loop in frames at <paramref name="rate"/>.</summary>
    public static int GameplayFrames(int rate) => MusicSynth.LoopFramesOf(rate, GameplayBpm, GameplayBars);

    /// <summary>Menu: calm, 100 bpm in F major, 16 bars (38.4 s). Pad, FM piano arpeggio, soft bass, flute-like lead, light kit.</summary>
    public static float[] Menu(ulong seed, int rate)
    {
        var rng = new SynthRandom(seed);
        var s = new MusicSynth(rate, MenuBpm, MenuBars, seed + 1);
        Chord F = new(5, false), C = new(0, false), Dm = new(2, true), Bb = new(10, false);
        Chord[] bars = { F, C, Dm, Bb, F, C, Dm, Bb, Dm, Bb, F, C, Bb, C, F, C };
        int[] scale = Transpose(MajorScale, 5);

        Pads(s, bars, amp: 0.065f, cutoff: 1500f, attack: 0.8, release: 1.2, send: 0.2f);
        for (int b = 0; b < bars.Length; b++)
        {
            var ch = bars[b];
            double at = b * 4;
            int r = ch.RootIn(41);
            s.SoftBass(at, 1.5, r, 0.26f);
            s.SoftBass(at + 1.5, 0.5, r, 0.18f);
            s.SoftBass(at + 2, 1, r + 7, 0.21f);
            s.SoftBass(at + 3, 1, r + 12, 0.16f);

            var tones = ArpTones(ch, 53);
            int[] pattern = { 0, 2, 3, 4, 3, 2, 1, 2 };
            if (rng.Chance(0.4f)) (pattern[5], pattern[6]) = (pattern[6], pattern[5]);
            for (int k = 0; k < 8; k++)
                s.EPiano(at + k * 0.5, 0.45, tones[pattern[k]], 0.15f + (k % 2 == 0 ? 0.03f : 0f), k % 2 == 0 ? -0.35f : 0.35f, 0.35f);

            bool full = b >= 4;
            s.Kick(at, full ? 0.45f : 0.32f, 0.18);
            if (full)
            {
                s.Kick(at + 2, 0.38f, 0.18);
                if (b % 2 == 1) s.Kick(at + 2.5, 0.25f, 0.18);
                s.Snare(at + 1, 0.2f, 0.35f);
                s.Snare(at + 3, 0.22f, 0.35f);
            }
            for (int k = 0; k < 8; k++) s.Hat(at + k * 0.5, (k % 2 == 1 ? 0.14f : 0.08f) * (0.85f + 0.3f * s.Random()), false, 0.25f);
        }
        s.Snare(15 * 4 + 3.5, 0.1f, 0.35f);

        var melody = new List<(double Beat, double Length, int Note)>();
        Phrase(ref rng, bars, 4, 72, scale, melody);
        Phrase(ref rng, bars, 8, 76, scale, melody);
        Phrase(ref rng, bars, 12, 74, scale, melody);
        foreach (var (beat, len, note) in melody) s.Lead(beat, len, note, 0.19f, bright: false, send: 0.45f);

        return s.Finish(delayBeats: 0.75f, delayFeedback: 0.3f, delayWet: 0.3f, reverbWet: 0.5f);
    }

    /// <summary>
    /// Gameplay: driving synth-wave, 128 bpm in A minor, 24 bars (45 s). Pumping supersaw pad, eighth-note bass,
    /// sixteenth arpeggio, four-on-the-floor, saw lead. It loops through a race, so it has no sparse intro to come
    /// round again: the top runs at full drive, with a low answering phrase, straight on from the snare roll.
    /// </summary>
    public static float[] Gameplay(ulong seed, int rate)
    {
        var rng = new SynthRandom(seed);
        var s = new MusicSynth(rate, GameplayBpm, GameplayBars, seed + 1);
        s.SetDuck(0.55f);
        Chord Am = new(9, true), F = new(5, false), C = new(0, false), G = new(7, false), Em = new(4, true), E = new(4, false);
        Chord[] bars =
        {
            Am, F, C, G, Am, F, C, G, Am, F, C, G,
            F, G, Em, Am, F, G, C, E,
            Am, F, C, G,
        };
        int[] scale = Transpose(MajorScale, 0);
        int[] harmonicMinor = { 9, 11, 0, 2, 4, 5, 8 };

        Pads(s, bars, amp: 0.09f, cutoff: 2600f, attack: 0.04, release: 0.45, send: 0.15f);
        for (int b = 0; b < bars.Length; b++)
        {
            var ch = bars[b];
            double at = b * 4;
            bool breakdown = b is >= 20 and <= 22;
            int r = ch.RootIn(33);
            if (breakdown)
            {
                s.Bass(at, 2, r, 0.3f, 220f, 600f);
                s.Bass(at + 2, 2, r, 0.25f, 220f, 600f);
            }
            else
            {
                for (int k = 0; k < 8; k++)
                    s.Bass(at + k * 0.5, 0.5, k is 3 or 7 ? r + 12 : r, k % 2 == 0 ? 0.24f : 0.2f, 280f, 1900f);
            }

            var tones = ArpTones(ch, 57);
            int[] pattern = { 0, 1, 2, 3, 4, 3, 2, 1 };
            for (int k = 0; k < 16; k++)
                s.Pluck(at + k * 0.25, 0.22, tones[pattern[k % 8]], breakdown ? 0.2f : 0.16f, k % 2 == 0 ? -0.4f : 0.4f, breakdown ? 5200f : 4200f, 0.35f);

            if (!breakdown)
            {
                for (int k = 0; k < 4; k++) s.Kick(at + k, 0.5f, 0.2);
                s.Snare(at + 1, 0.55f, 0.4f);
                s.Snare(at + 3, 0.6f, 0.4f);
                for (int k = 0; k < 16; k++)
                {
                    bool offbeat = k % 4 == 2;
                    if (k == 14 && b % 2 == 1) { s.Hat(at + 3.5, 0.2f, true, 0.2f); continue; }
                    s.Hat(at + k * 0.25, (offbeat ? 0.22f : 0.08f) * (0.85f + 0.3f * s.Random()), false, 0.2f);
                }
            }
            else s.Kick(at, 0.5f, 0.3);
        }
        // Build back into the top: a snare roll swells over the last bar.
        for (int k = 0; k < 12; k++) s.Snare(23 * 4 + 1 + k * 0.25, 0.1f + 0.03f * k, 0.4f);

        var melody = new List<(double Beat, double Length, int Note)>();
        Phrase(ref rng, bars, 4, 76, scale, melody);
        Phrase(ref rng, bars, 8, 79, scale, melody);
        Phrase(ref rng, bars, 12, 79, scale, melody);
        Phrase(ref rng, bars, 16, 81, harmonicMinor, melody);
        Phrase(ref rng, bars, 0, 69, scale, melody);
        foreach (var (beat, len, note) in melody) s.Lead(beat, len, note, 0.22f, bright: true, send: 0.45f);

        return s.Finish(delayBeats: 0.75f, delayFeedback: 0.4f, delayWet: 0.3f, reverbWet: 0.4f);
    }

    // One pad chord per bar, each voiced close to the previous one so the harmony glides.
    private static void Pads(MusicSynth s, Chord[] bars, float amp, float cutoff, double attack, double release, float send)
    {
        int[] previous = bars[0].Tones(55);
        for (int b = 0; b < bars.Length; b++)
        {
            int[] best = previous;
            int bestCost = int.MaxValue;
            int[] basic = bars[b].Tones(50);
            for (int inv = 0; inv < 3; inv++)
            {
                for (int shift = -12; shift <= 12; shift += 12)
                {
                    var v = new int[3];
                    for (int k = 0; k < 3; k++) v[k] = basic[(k + inv) % 3] + (k + inv >= 3 ? 12 : 0) + shift;
                    if (v[0] < 52 || v[2] > 72) continue;
                    int cost = 0;
                    for (int k = 0; k < 3; k++) cost += Math.Abs(v[k] - previous[k]);
                    if (cost < bestCost) { bestCost = cost; best = v; }
                }
            }
            previous = best;
            s.Pad(b * 4, 4, best, amp, cutoff, attack, release, send);
        }
    }

    // Root, third, fifth, octave, tenth: the ladder the arpeggio patterns climb.
    private static int[] ArpTones(Chord c, int low)
    {
        var t = c.Tones(low);
        return new[] { t[0], t[1], t[2], t[0] + 12, t[1] + 12 };
    }

    /// <summary>Adds a four-bar phrase starting at bar <paramref name="firstBar"/>: a motif, then its answer with a new ending.</summary>
    private static void Phrase(ref SynthRandom rng, Chord[] bars, int firstBar, int center, int[] scale,
        List<(double Beat, double Length, int Note)> output)
    {
        var motif = Motifs[rng.Next(Motifs.Length)];
        var ending = Endings[rng.Next(Endings.Length)];
        var rhythm = new List<(int Start, int Length)>();
        foreach (var n in motif) rhythm.Add(n);
        foreach (var n in motif) if (n.Start < 8) rhythm.Add((n.Start + 16, n.Length));
        foreach (var n in ending) rhythm.Add((n.Start + 16, n.Length));

        int prev = center;
        for (int i = 0; i < rhythm.Count; i++)
        {
            var (start, length) = rhythm[i];
            var chord = bars[firstBar + start / 8];
            double u = rhythm.Count > 1 ? (double)i / (rhythm.Count - 1) : 0;
            bool last = i == rhythm.Count - 1;
            int target = center + (int)Math.Round(5 * Math.Sin(Math.PI * u)) - (last ? 2 : 0);
            int dir = Math.Sign(target - prev);
            if (dir == 0 || rng.Chance(0.25f)) dir = rng.Chance(0.5f) ? 1 : -1;
            int note;
            if (i == 0 || start % 4 == 0 || length >= 3 || last)
            {
                // Anchors sit on chord tones; leave a note that would only repeat the last one, most of the time.
                note = chord.Nearest(target + rng.Next(3) - 1);
                if (note == prev && !last && rng.Chance(0.7f)) note = NextChordTone(chord, note, dir);
            }
            else note = ScaleStep(prev, dir * (rng.Chance(0.75f) ? 1 : 2), scale);
            while (note > center + 9) note -= 12;
            while (note < center - 7) note += 12;
            output.Add((firstBar * 4 + start / 2.0, length / 2.0 * 0.92, note));
            prev = note;
        }
    }

    private static int NextChordTone(Chord chord, int note, int dir)
    {
        do note += dir; while (!chord.Contains(note));
        return note;
    }

    private static int ScaleStep(int note, int steps, int[] scale)
    {
        int dir = Math.Sign(steps);
        for (int k = 0; k < Math.Abs(steps); k++)
        {
            do note += dir; while (Array.IndexOf(scale, ((note % 12) + 12) % 12) < 0);
        }
        return note;
    }

    private static int[] Transpose(int[] scale, int by)
    {
        var o = new int[scale.Length];
        for (int i = 0; i < o.Length; i++) o[i] = (scale[i] + by) % 12;
        return o;
    }
}
