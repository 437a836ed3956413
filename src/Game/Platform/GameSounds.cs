using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Logging;

namespace Sideways.Game.Platform;

/// <summary>
/// Resolves the clip names that data assets and scenes carry into clips: clips registered for the running game
/// first (tests, mods), then the game's synthesized <see cref="SoundBank"/> (one per game, made on first use).
/// </summary>
public static class GameSounds
{
    /// <summary>The clip called <paramref name="name"/>; null (with one warning per name) when there is none.</summary>
    public static AudioClip? Get(GameContext context, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var lib = Library(context);
        if (lib.Clips.TryGetValue(name, out var clip)) return clip;
        var bank = Bank(context);
        try { clip = bank.Get(name); }
        catch (KeyNotFoundException)
        {
            if (lib.Warned.Add(name)) Log.Warning("audio", $"No sound named '{name}'.");
            clip = null;
        }
        lib.Clips[name] = clip;
        return clip;
    }

    /// <summary>
    /// Resolves (and for the sound bank, synthesizes) the named clips now, at scene load, so the first time one plays
    /// (the first crash, the results card's slides) does not allocate its samples mid-race.
    /// </summary>
    public static void Preload(GameContext context, params ReadOnlySpan<string?> names)
    {
        foreach (var name in names) Get(context, name);
    }

    /// <summary>Makes <paramref name="name"/> resolve to <paramref name="clip"/> in this game.</summary>
    public static void Register(GameContext context, string name, AudioClip clip) => Library(context).Clips[name] = clip;

    /// <summary>Sub-groups of Effects, so engines, tyres and impacts can be balanced (and measured) apart.</summary>
    public const string EngineGroup = "Engine", TyresGroup = "Tyres", ImpactsGroup = "Impacts";

    /// <summary>The ground under the wheels and the wind: a bus of its own under Tyres, so the tyres volume sets it too.</summary>
    public const string GroundGroup = "Ground";

    /// <summary>The <see cref="GroundGroup"/> bus, created under Tyres on first use.</summary>
    public static AudioMixerGroup Ground(GameContext context) =>
        context.Audio.FindGroup(GroundGroup) ?? context.Audio.CreateGroup(GroundGroup, EffectsGroup(context, TyresGroup));

    /// <summary>Other players' engines: a bus of their own under Engine, so the engines volume sets them too.</summary>
    public const string OtherEnginesGroup = "Other engines";

    /// <summary>The <see cref="OtherEnginesGroup"/> bus, created under Engine on first use.</summary>
    public static AudioMixerGroup OtherEngines(GameContext context) =>
        context.Audio.FindGroup(OtherEnginesGroup) ?? context.Audio.CreateGroup(OtherEnginesGroup, EffectsGroup(context, EngineGroup));

    /// <summary>The effects sub-group called <paramref name="name"/>, created under Effects on first use.</summary>
    public static AudioMixerGroup EffectsGroup(GameContext context, string name)
    {
        var mixer = context.Audio;
        return mixer.FindGroup(name) ?? mixer.CreateGroup(name, mixer.Effects);
    }

    /// <summary>The game's sound bank, created on first use.</summary>
    public static SoundBank Bank(GameContext context)
    {
        var bank = context.GetService<SoundBank>();
        if (bank == null)
        {
            bank = new SoundBank(sampleRate: context.Audio.SampleRate);
            context.SetService(bank);
        }
        return bank;
    }

    private static ClipLibrary Library(GameContext context)
    {
        var lib = context.GetService<ClipLibrary>();
        if (lib == null)
        {
            lib = new ClipLibrary();
            context.SetService(lib);
        }
        return lib;
    }

    private sealed class ClipLibrary
    {
        public readonly Dictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);
        public readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    }
}
