using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Replays;
using Sideways.Game.Scenes;

namespace Sideways.Leaderboards;

/// <summary>
/// A genuine free ride on Track3 for the tests and the bench: a keyboard driver throws short slides left and right
/// with a handbrake kick and straightens up between them so each one banks. The first of a few timings that banks
/// points in this version of the cars is kept, so a change to the handling does not leave the checks without a run.
/// </summary>
internal static class SampleRun
{
    public sealed record Run(byte[] Bytes, ReplayResult Result, float WindowPoints, string Version);

    public static Run Record(string contentRoot, string directory, int frames, Action<GameLaunchSettings>? launch = null)
    {
        Run? last = null;
        foreach (var (go, slide) in Timings)
        {
            last = Drive(contentRoot, directory, frames, go, slide, launch);
            if (last.WindowPoints > 0f) return last;
        }
        return last!;
    }

    // Seconds before the first slide, and how long each slide is held; the ones that banked last are tried first.
    private static readonly (float Go, float Slide)[] Timings =
        [(4f, 2.2f), (3f, 1.2f), (2f, 1.9f), .. from go in new[] { 1f, 2f, 3f, 4f, 5f } from slide in new[] { 1.2f, 1.6f, 2.2f } select (go, slide)];

    private static Run Drive(string contentRoot, string directory, int frames, float go, float slide, Action<GameLaunchSettings>? launch)
    {
        using var host = new HeadlessHost(new GameContext(null, contentRoot));
        var settings = new GameLaunchSettings { ReplayDirectory = directory };
        launch?.Invoke(settings);
        host.Context.SetService(settings);
        SidewaysGame.Configure(host.Context);
        var recorder = host.Context.GetService<ReplayRecorder>()!;
        string? path = null;
        ReplayResult result = default;
        float window = 0f;
        recorder.RunClosed += (p, _, r, w) => (path, result, window) = (p, r, w);
        host.Context.Scenes.LoadImmediate(TrackScenes.Track3);
        var state = host.Context.Input.State;
        for (int f = 0; f < frames; f++)
        {
            float t = f / 60f, c = t < go ? -1f : (t - go) % (slide + 2f);
            Key turn = t < go || (int)((t - go) / (slide + 2f)) % 2 == 0 ? Key.D : Key.A;
            Array.Clear(state.Keys);
            state.Keys[(int)Key.W] = t > 0.3f && !(c > slide && c < slide + 0.8f);
            state.Keys[(int)turn] = c >= 0 && c < slide && (c < 0.4f || f % 10 < 6);
            state.Keys[(int)Key.Space] = c >= 0 && c < 0.3f;
            host.Step();
        }
        recorder.Close();
        return new Run(File.ReadAllBytes(path!), result, window, host.Context.GetService<DeploymentSettings>()!.Version);
    }
}
