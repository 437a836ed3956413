/*
 * Drives one headless game from the main menu through the modification panel into a race and its
 * pause card, timing a block of frames at each stop. Those stages share a single host and context,
 * so their order matters: each measurement sees the scene and the open UI that the steps before it
 * left behind. The sprints at the end are independent of that game, since each one builds a bare
 * world with its own host. Results are printed to the console.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Game;
using Sideways.Game.Garage;
using Sideways.Game.Scenes;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

/// <summary>
/// The garage: the main-menu frame with the showroom car and the open modification panel against the race frame of
/// the same run, the menu-to-race load time, and what a level-5 engine does to each car's 0–100 km/h sprint.
/// </summary>
public static class GarageBench
{
    public static void Run(string[] args)
    {
        using var host = new HeadlessHost(new GameContext(contentRoot: RaceBench.FindContent()), frameTime: 1f / 60f);
        var ctx = host.Context;
        SidewaysGame.Configure(ctx);
        // A returning player: no controls card on top, so the menu's keyboard navigation runs in every measured frame.
        ctx.Preferences.SetInt(Sideways.Game.Ui.FirstRunCard.SeenPreference, 1);
        ctx.Scenes.LoadImmediate(StartScreenScene.Name);
        // At 1/60 s a frame these 300 steps are 5 s of game time, run before the clock starts so
        // that work right after the load stays out of the timed 1800 frames (30 s).
        host.Step(300);
        Measure(host, "main menu (showroom car, car select)", 1800);
        var modify = ctx.FindObject(MainMenuBuilder.CanvasName)!.GetComponentsInChildren<Sideways.Engine.UI.Button>(true)
            .First(b => b.SceneObject.Name == "Modify Car");
        modify.OnClick.Invoke();
        host.Step(240);
        Measure(host, "main menu (showroom car, modification panel open on paint)", 1800);

        // Menu to race: from the track choice to the first frame of the running race scene.
        var times = new List<double>();
        // The first run starts from the menu already loaded; later ones find the race active and
        // go back to scene 0 first, outside the stopwatch. The last run's race stays loaded for
        // the measurements that follow.
        for (int run = 0; run < 3; run++)
        {
            if (ctx.Scenes.ActiveScene.BuildIndex != 0)
            {
                ctx.Scenes.LoadImmediate(0);
                host.Step(30);
            }
            var sw = Stopwatch.StartNew();
            int frames = 0;
            VX_MainMenuManager.Instance!.SelectScene(1);
            // The wait is capped at 2000 frames so that a race that never becomes ready cannot
            // hang the benchmark.
            while (VX_GameplayManagerReady(ctx) == false && frames < 2000)
            {
                host.Step();
                frames++;
            }
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            Console.WriteLine($"menu -> Track1 run {run + 1}: {sw.Elapsed.TotalMilliseconds:F0} ms, {frames} frames until the race's first frame");
        }
        host.Step(600);
        Measure(host, "race on Track1 (player car parked, fitted with its loadout)", 1800);
        // The pause card with its focus ring, driven by keys.
        ctx.Input.State.Keys[(int)Sideways.Engine.Key.Escape] = true;
        host.Step();
        ctx.Input.State.Keys[(int)Sideways.Engine.Key.Escape] = false;
        host.Step(60);
        Measure(host, "race paused on its card (focus ring, keys)", 1800);

        Console.WriteLine("0-100 km/h at full throttle, stock engine vs level 5:");
        foreach (var (name, _) in KMTV_CarTemplates.All)
            Console.WriteLine($"  {name,-8} {Sprint(name, 0),6:F2} s  ->  {Sprint(name, 5),6:F2} s");
    }

    /// <summary>
    /// A missing manager makes the ?. chain null, so it counts as not ready, just like a missing
    /// car.
    /// </summary>
    private static bool VX_GameplayManagerReady(GameContext ctx) =>
        ctx.Scenes.ActiveScene.BuildIndex == 1 && Sideways.Game.Core.VX_GameplayManager.Instance?.currentPlayerCar != null;

    private static void Measure(HeadlessHost host, string what, int frames)
    {
        // Allocated before the byte counter is read, so the array is not charged to the frames.
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting turns percentiles into plain indexes: with 1800 frames the median is times[900]
        // and p95 is times[1710].
        Array.Sort(times);
        Console.WriteLine($"{what}: median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms, {allocated / (double)frames:F1} B/frame");
    }

    /// <summary>
    /// Time is counted in fixed 0.02 s steps, so reaching 100 km/h on step 250 gives 5.00 s; a car
    /// still slower after 2000 steps (40 s) yields infinity.
    /// </summary>
    private static float Sprint(string template, int engineLevel)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ground = new SceneObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(4000f, 1f, 4000f);
        // Half the 1 m thickness down, which puts the top face at y = 0.
        box.Center = new Vector3(0f, -0.5f, 0f);
        var build = KMTV_CarTemplates.Find(template)!;
        // Registered before the spawn, which asks for the car by this same path.
        host.Context.Resources.RegisterPrefab("Cars/" + template, root => { build(root); KMTV_CustomizationKit.Fit(root); });
        var car = KMTV_SceneManager.SpawnVehicle("Cars/" + template, new Vector3(0, 0.6f, 0), Quaternion.Identity, true, true, true)!;
        host.Step(2);
        car.GetComponent<KMTV_Customizer>()!.UpgradeManager!.SetEngineLevel(engineLevel);
        car.CarInput!.OverridePlayerInputs = true;
        car.CarInput.OverrideExternalInputs = true;
        car.CarInput.OverrideInputs(new KMTV_Inputs { throttleInput = 1f });
        for (int step = 1; step <= 2000; step++)
        {
            host.Step();
            if (car.Speed >= 100f) return step * 0.02f;
        }
        return float.PositiveInfinity;
    }
}
