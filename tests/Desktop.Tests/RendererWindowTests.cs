/*
 * Runs RaylibRenderer inside the test process: one test compares drawn pixels with the camera's
 * projection, the other measures the managed memory that rendering allocates. Each builds its
 * scene in a HeadlessHost and then draws it through WithWindow, which opens a hidden window, lends
 * a renderer to the callback and closes the window afterwards. The callbacks attach the renderer
 * to the host's context just for the steps that need it and detach it before WithWindow disposes
 * it.
 */
using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using Sideways.Desktop.Tests.Support;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using EngineColor = Sideways.Engine.Color;

namespace Sideways.Desktop.Tests;

/// <summary>Draws small scenes with the real renderer in a window of this process and reads the picture back.</summary>
public sealed class RendererWindowTests
{
    /// <summary>
    /// The window, the input state's screen size and the projection in the first test all use this
    /// size. They must agree, or the projected block centre would point at the wrong pixel.
    /// </summary>
    private const int Width = 640, Height = 360;

    [WindowFact]
    public void Positive_x_is_on_the_right_and_what_is_behind_the_camera_is_not_drawn()
    {
        DisplayEnvironment.Require();
        using var dir = new TempDirectory();
        using var host = new HeadlessHost();
        var ctx = host.Context;
        ctx.Input.State.ScreenSize = new Vector2(Width, Height);
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Both coloured blocks are 2 wide, so at x = 3 and x = -3 they span 2 to 4 on their own
        // side and stay clear of the middle. That is what allows the test to demand every red or
        // blue sample in one half.
        var red = Block("Red", new Vector3(3f, 0f, 10f), new EngineColor(1f, 0f, 0f));
        Block("Blue", new Vector3(-3f, 0f, 10f), new EngineColor(0f, 0f, 1f));
        // This cube reaches from z = -10 to z = -2, wholly behind the camera, and is large enough
        // to be hard to miss if it were drawn.
        Block("Green behind", new Vector3(0f, 0f, -6f), new EngineColor(0f, 1f, 0f), size: 8f);

        var pic = RenderOnce(host, dir.File("axes.png"));

        var reds = pic.Sample(4).Where(s => Picture.IsReddish(s.r, s.g, s.b)).ToList();
        var blues = pic.Sample(4).Where(s => Picture.IsBluish(s.r, s.g, s.b)).ToList();
        Assert.NotEmpty(reds);
        Assert.NotEmpty(blues);
        Assert.True(reds.All(s => s.x > Width / 2), "red (+X) must be in the right half");
        Assert.True(blues.All(s => s.x < Width / 2), "blue (-X) must be in the left half");
        Assert.DoesNotContain(pic.Sample(4), s => s.g > 150 && s.r < 80 && s.b < 80);

        // The camera's own projection agrees with the picture.
        var p = cam.WorldToScreenPoint(red.Transform.Position, new Vector2(Width, Height));
        // The casts cut off the fraction, and the indexer clamps a point outside the picture to
        // the nearest edge pixel.
        var (r, g, b) = pic[(int)p.X, (int)p.Y];
        Assert.True(Picture.IsReddish(r, g, b), $"pixel at the projected red block centre is ({r},{g},{b})");
    }

    [WindowFact]
    public void Drawing_a_busy_scene_allocates_nothing_once_warm()
    {
        DisplayEnvironment.Require();
        using var host = new HeadlessHost();
        host.Context.Scenes.Register("Showcase", Game.Showcase.RenderShowcaseScene.Build);
        host.Context.Scenes.LoadImmediate("Showcase");
        WithWindow(renderer =>
        {
            host.Context.Renderer = renderer;
            // These steps render with the renderer attached, so one-time allocations happen before
            // the counting starts.
            host.Step(10);
            // Detached so that the loop below calls Render directly and counts drawing without the
            // host's simulation work.
            host.Context.Renderer = null;
            // The counter covers the current thread alone, so tests running on other threads do
            // not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) renderer.Render(host.Context);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Guards the zero below: a renderer that drew almost nothing would also allocate
            // nothing.
            Assert.True(renderer.DrawCalls > 10, $"only {renderer.DrawCalls} meshes drawn");
            Assert.Equal(0, allocated);
        });
    }

    /// <summary>
    /// The result may be ignored, as for the blue and green blocks: creating the object is enough
    /// to put it in the scene. The material is unlit so that the picture shows the given colour
    /// whatever the lighting, which the colour checks depend on.
    /// </summary>
    private static MeshRenderer Block(string name, Vector3 position, EngineColor color, float size = 2f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = new Material(color) { Unlit = true };
        return r;
    }

    private static Picture RenderOnce(HeadlessHost host, string path)
    {
        // WithWindow runs its callback before it returns, so this is set by the time it is
        // returned below.
        Picture? pic = null;
        WithWindow(renderer =>
        {
            host.Context.Renderer = renderer;
            // The request has to come before the step, because it is that step's frame which gets
            // saved.
            renderer.RequestScreenshot(path);
            host.Step(1);
            host.Context.Renderer = null;
            Assert.True(renderer.LastScreenshot == path, renderer.ScreenshotError);
            pic = Picture.Load(path);
        });
        return pic!;
    }

    // Raylib keeps one window per process and its GL context on the creating thread: open, use, close in one go.
    private static readonly object WindowGate = new();

    private static void WithWindow(Action<RaylibRenderer> use)
    {
        lock (WindowGate)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Raylib reads the flags when the window is created, so this must precede InitWindow.
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Width, Height, "Sideways tests");
            Assert.True(Raylib.IsWindowReady(), "the test window did not open");
            try
            {
                // Declared inside the try block so that the renderer is disposed before
                // CloseWindow destroys the GL context its resources belong to.
                using var renderer = new RaylibRenderer();
                use(renderer);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
    }
}
