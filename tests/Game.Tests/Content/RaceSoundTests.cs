using Sideways.Engine;
using Sideways.Game.Content.Driver;
using Sideways.Game.Content.Effects;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Content;

/// <summary>The race's sound rendered through the game's mixer, frame by frame, as the desktop plays it.</summary>
public sealed class RaceSoundTests
{
    private const float FrameTime = 1f / 60f;

    private sealed class Recording
    {
        private readonly GameContext _ctx;
        private readonly float[] _frame;
        public readonly List<float> Samples = new();

        public Recording(GameContext ctx)
        {
            _ctx = ctx;
            _frame = new float[(int)Math.Round(FrameTime * ctx.Audio.SampleRate) * 2];
        }

        public int Rate => _ctx.Audio.SampleRate;
        public int Now => Samples.Count / 2;

        public void Run(float seconds)
        {
            for (int i = 0, n = (int)Math.Round(seconds / FrameTime); i < n; i++)
            {
                _ctx.Frame(FrameTime);
                _ctx.Audio.Render(_frame);
                Samples.AddRange(_frame);
            }
        }

        public double Rms(int from, int to)
        {
            double sum = 0;
            for (int i = from * 2; i < to * 2; i++) sum += Samples[i] * (double)Samples[i];
            return Math.Sqrt(sum / Math.Max(1, (to - from) * 2));
        }

        public float MaxStep(int from, int to)
        {
            float m = 0;
            for (int i = Math.Max(2, from * 2); i < to * 2; i++) m = Math.Max(m, Math.Abs(Samples[i] - Samples[i - 2]));
            return m;
        }

        // The step a sound of this kind takes 999 times in 1,000: what a click has to stand out against.
        public float TypicalStep(int from, int to)
        {
            var steps = new List<float>();
            for (int i = Math.Max(2, from * 2); i < to * 2; i++) steps.Add(Math.Abs(Samples[i] - Samples[i - 2]));
            steps.Sort();
            return steps[(int)(steps.Count * 0.999)];
        }
    }

    [Fact]
    public void Pausing_resuming_and_leaving_a_race_fade_instead_of_cutting()
    {
        using var track = new TrackFixture("Track1", raceCar: 1);
        var ctx = track.Context;
        var car = track.Car!;
        CarEffects.Attach(car.SceneObject);
        AutoDriver.Attach(car.SceneObject, track.Layout.RacingLine);
        var rec = new Recording(ctx);
        var race = VX_GameplayManager.Instance!;
        rec.Run(3f);

        var events = new List<(string Name, int At)>();
        events.Add(("pause", rec.Now));
        race.Pause();
        rec.Run(0.7f);
        events.Add(("resume", rec.Now));
        race.Pause();
        rec.Run(1.5f);
        events.Add(("leave", rec.Now));
        ctx.Scenes.LoadScene(0);
        rec.Run(0.7f);

        int ms = rec.Rate / 1000;
        foreach (var (name, at) in events)
        {
            // Typical steps of the driving sound around the event; the event itself may not stand out.
            float typical = name == "resume" ? rec.TypicalStep(at + 400 * ms, at + 1400 * ms) : rec.TypicalStep(at - 1000 * ms, at);
            float worst = rec.MaxStep(at, at + 500 * ms);
            Assert.True(worst <= 2f * typical, $"{name}: a step of {worst:0.0000} against a typical {typical:0.0000}");
        }

        double driving = rec.Rms(events[0].At - 500 * ms, events[0].At);
        Assert.True(driving > 0.01, $"the race is audible ({driving:0.0000} rms)");
        foreach (int at in new[] { events[0].At, events[2].At })
        {
            // A fade, not a gate: still sounding 40 ms in, silent half a second later.
            Assert.True(rec.Rms(at + 30 * ms, at + 40 * ms) > 0.2 * driving, "the sound fades over tens of milliseconds");
            Assert.True(rec.Rms(at + 500 * ms, at + 600 * ms) < 0.01 * driving, "and is gone after half a second");
        }
        // Resuming comes back up over a few tens of milliseconds, not at once.
        int resume = events[1].At;
        Assert.True(rec.Rms(resume, resume + 5 * ms) < 0.5 * rec.Rms(resume + 300 * ms, resume + 400 * ms), "resuming fades in");
    }
}
