using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content.Sounds;

/// <summary>
/// Which of the other players' engines are heard. Each frame the cars within hearing of the listener are ranked by
/// distance and the nearest <see cref="MaxVoices"/> get a voice; the rest fade out and cost the mixer nothing. A car
/// that has a voice keeps it against one only a little nearer, so two cars side by side do not swap back and forth.
/// The local player's engine is not counted: it always sounds.
/// </summary>
public sealed class EngineVoices
{
    /// <summary>Other players' engines heard at once: with the local car, eight engines in the mix.</summary>
    public const int DefaultMaxVoices = 7;

    /// <summary>A voiced car keeps its voice until another is nearer than this share of its distance.</summary>
    public const float KeepShare = 0.85f;

    private const int Capacity = 32;
    private readonly List<EngineSound> _cars = new(Capacity);
    private float[] _distances = new float[Capacity];
    private bool[] _voiced = new bool[Capacity];
    private long _frame = -1;

    /// <summary>How many other players' engines may sound at once (0 silences them all).</summary>
    public int MaxVoices { get; set; } = DefaultMaxVoices;

    /// <summary>Engines taking part (other players' cars in the loaded scenes).</summary>
    public int Count => _cars.Count;

    public static EngineVoices Of(GameContext context)
    {
        var voices = context.GetService<EngineVoices>();
        if (voices == null)
        {
            voices = new EngineVoices();
            context.SetService(voices);
        }
        return voices;
    }

    internal void Add(EngineSound engine)
    {
        if (_cars.Contains(engine)) return;
        _cars.Add(engine);
        if (_cars.Count > _distances.Length)
        {
            Array.Resize(ref _distances, _cars.Count * 2);
            Array.Resize(ref _voiced, _cars.Count * 2);
        }
    }

    internal void Remove(EngineSound engine)
    {
        _cars.Remove(engine);
        engine.HasVoice = false;
    }

    /// <summary>Hands out this frame's voices (once per frame, however many engines ask).</summary>
    internal void Update(long frame, Vector3 listener)
    {
        if (frame == _frame) return;
        _frame = frame;
        int n = _cars.Count;
        for (int i = 0; i < n; i++)
        {
            var car = _cars[i];
            float d = Vector3.Distance(car.Transform.Position, listener);
            // Out of hearing: never voiced, whatever the budget.
            if (!(d < car.HearingDistance)) d = float.PositiveInfinity;
            _distances[i] = car.HasVoice ? d * KeepShare : d;
        }
        Allot(_distances.AsSpan(0, n), MaxVoices, _voiced.AsSpan(0, n));
        for (int i = 0; i < n; i++) _cars[i].HasVoice = _voiced[i];
    }

    /// <summary>
    /// Marks the <paramref name="voices"/> nearest of <paramref name="distances"/> (infinite: out of hearing) in
    /// <paramref name="voiced"/>; equal distances go to the earlier car. Allocates nothing.
    /// </summary>
    public static void Allot(ReadOnlySpan<float> distances, int voices, Span<bool> voiced)
    {
        voiced.Clear();
        for (int v = 0; v < voices; v++)
        {
            int best = -1;
            float bestD = float.PositiveInfinity;
            for (int i = 0; i < distances.Length; i++)
                if (!voiced[i] && distances[i] < bestD)
                {
                    bestD = distances[i];
                    best = i;
                }
            if (best < 0) return;
            voiced[best] = true;
        }
    }
}
