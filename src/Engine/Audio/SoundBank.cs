using System.Diagnostics;
using Sideways.Engine.Audio.Synthesis;

namespace Sideways.Engine.Audio;

/// <summary>
/// The game's sounds, synthesized in code from a seed (the same seed always gives the same samples). Each clip is
/// generated the first time it is asked for; <see cref="Preload"/> makes them all at once, in parallel.
/// </summary>
/// <remarks>
/// Generators, briefly: the engine is a one-second loop of 36 exhaust pulses (damped resonances, uneven cylinders);
/// the screech is resonant noise with a wobbling 2 kHz squeal (the cars play live generators instead, see
/// <see cref="Synthesis.EngineGenerator"/> and <see cref="Synthesis.TyreSquealGenerator"/>); crashes are thump +
/// quickly damped clang + crunch + debris ticks; the cone tap a hollow plastic knock; the barrier thump a falling
/// low thud; the slide is a swept band-pass whoosh; the coin is a B5–E6 bell chime; the click and the count tick
/// damped blips;
/// the siren a wail on a square/saw through a horn resonance; the music loops are written by a small composer
/// (progression, pad, bass, arpeggio, lead, drums) and mixed with delay and reverb around the loop.
/// </remarks>
public sealed class SoundBank
{
    public const string EngineLoopName = "engine_loop";
    public const string TyreScreechName = "tyre_screech";
    public const string Crash1Name = "crash_1";
    public const string Crash2Name = "crash_2";
    public const string Crash3Name = "crash_3";
    public const string UiSlideName = "ui_slide";
    public const string CoinName = "coin";
    public const string ButtonClickName = "button_click";
    public const string MenuMusicName = "menu_music";
    public const string GameplayMusicName = "gameplay_music";
    public const string PoliceSirenName = "police_siren";
    public const string ConeTapName = "cone_tap";
    public const string BarrierThumpName = "barrier_thump";
    public const string CountTickName = "count_tick";

    /// <summary>Engine speed the engine loop sounds at with pitch 1: play it with pitch = rpm / this.</summary>
    public const float EngineLoopRpm = (float)(EffectSynth.EngineFiringHz * 30.0);

    /// <summary>Seed used by the game.</summary>
    public const ulong DefaultSeed = 0x51DE_3A75;

    private static readonly string[] AllNames =
    {
        EngineLoopName, TyreScreechName, Crash1Name, Crash2Name, Crash3Name, UiSlideName, CoinName,
        ButtonClickName, MenuMusicName, GameplayMusicName, PoliceSirenName, ConeTapName, BarrierThumpName, CountTickName,
    };

    private readonly Lazy<AudioClip>[] _clips;
    private long _synthesisTicks;

    /// <summary>Creates the bank; nothing is synthesized until a clip is first used.</summary>
    public SoundBank(ulong seed = DefaultSeed, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Seed = seed;
        SampleRate = sampleRate;
        _clips = new Lazy<AudioClip>[AllNames.Length];
        for (int i = 0; i < AllNames.Length; i++)
        {
            int index = i;
            _clips[i] = new Lazy<AudioClip>(() => Build(index), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => AllNames;

    public ulong Seed { get; }

    public int SampleRate { get; }

    /// <summary>Time spent synthesizing so far, summed over clips (after a parallel <see cref="Preload"/> this exceeds the wall time).</summary>
    public TimeSpan SynthesisTime => TimeSpan.FromTicks(Interlocked.Read(ref _synthesisTicks));

    /// <summary>Seamless mono engine loop; pitch it by rpm (see <see cref="EngineLoopRpm"/>).</summary>
    public AudioClip EngineLoop => Get(EngineLoopName);

    /// <summary>Seamless two-second tyre squeal loop.</summary>
    public AudioClip TyreScreech => Get(TyreScreechName);

    public AudioClip Crash1 => Get(Crash1Name);

    public AudioClip Crash2 => Get(Crash2Name);

    public AudioClip Crash3 => Get(Crash3Name);

    /// <summary>Whoosh for sliding panels in and out.</summary>
    public AudioClip UiSlide => Get(UiSlideName);

    /// <summary>Two-note chime for coins and purchases.</summary>
    public AudioClip Coin => Get(CoinName);

    public AudioClip ButtonClick => Get(ButtonClickName);

    /// <summary>Calm menu loop (100 bpm, about 38 s, stereo, seamless).</summary>
    public AudioClip MenuMusic => Get(MenuMusicName);

    /// <summary>Driving race loop (128 bpm, 45 s, stereo, seamless).</summary>
    public AudioClip GameplayMusic => Get(GameplayMusicName);

    /// <summary>Seamless three-second siren wail.</summary>
    public AudioClip PoliceSiren => Get(PoliceSirenName);

    /// <summary>Hollow plastic knock of a cone or tyre stack.</summary>
    public AudioClip ConeTap => Get(ConeTapName);

    /// <summary>Dull thud of a car against a barrier or wall.</summary>
    public AudioClip BarrierThump => Get(BarrierThumpName);

    /// <summary>Short tick for a score counting up.</summary>
    public AudioClip CountTick => Get(CountTickName);

    /// <summary>Crash 1, 2 or 3 (any other index wraps into that range).</summary>
    public AudioClip Crash(int index) => Get(AllNames[2 + (((index - 1) % 3) + 3) % 3]);

    /// <summary>The clip with this name.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public AudioClip Get(string name)
    {
        int i = Array.IndexOf(AllNames, name);
        if (i < 0) throw new KeyNotFoundException($"No sound named '{name}'.");
        return _clips[i].Value;
    }

    /// <summary>Synthesizes every clip not made yet, in parallel, and returns when all are ready.</summary>
    public void Preload()
    {
        // Longest first, so the music does not end up last on a busy core.
        int[] order = { 9, 8, 1, 0, 10, 2, 3, 4, 5, 6, 7, 11, 12, 13 };
        Parallel.ForEach(order, i => _ = _clips[i].Value.Samples);
    }

    private AudioClip Build(int index)
    {
        ulong seed = Seed * 0x100000001B3UL + (ulong)index * 0x9E3779B97F4A7C15UL;
        int rate = SampleRate;
        // The music loops are most of the synthesis: they are made when first played (see AudioClip.CreateOnDemand).
        if (index is 8 or 9)
        {
            bool menu = index == 8;
            int frames = menu ? MusicComposer.MenuFrames(rate) : MusicComposer.GameplayFrames(rate);
            return AudioClip.CreateOnDemand(AllNames[index], 2, rate, frames, () =>
            {
                long t0 = Stopwatch.GetTimestamp();
                var music = menu ? MusicComposer.Menu(seed, rate) : MusicComposer.Gameplay(seed, rate);
                Interlocked.Add(ref _synthesisTicks, Stopwatch.GetElapsedTime(t0).Ticks);
                return music;
            });
        }
        long start = Stopwatch.GetTimestamp();
        var (samples, channels) = index switch
        {
            0 => (EffectSynth.EngineLoop(seed, rate), 1),
            1 => (EffectSynth.TyreScreech(seed, rate), 1),
            2 or 3 or 4 => (EffectSynth.Crash(index - 2, seed, rate), 2),
            5 => (EffectSynth.UiSlide(seed, rate), 2),
            6 => (EffectSynth.Coin(rate), 1),
            7 => (EffectSynth.ButtonClick(seed, rate), 1),
            10 => (EffectSynth.PoliceSiren(rate), 1),
            11 => (EffectSynth.ConeTap(seed, rate), 1),
            12 => (EffectSynth.BarrierThump(seed, rate), 1),
            _ => (EffectSynth.CountTick(rate), 1),
        };
        var clip = AudioClip.Create(AllNames[index], samples, channels, rate);
        Interlocked.Add(ref _synthesisTicks, Stopwatch.GetElapsedTime(start).Ticks);
        return clip;
    }
}
