/*
 * Tests the on-foot player: walking speed, mouse look, and what happens when a required component
 * is absent. OnGround sets up a walker on a flat floor. The tests then write keys and mouse
 * position straight into the input state, step the host and read back velocity, rotation or log.
 * Input stays as it was written until it is changed, so held keys need no repeating.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Physics;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Demo;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Demo;

public class WalkerTests
{
    /// <summary>
    /// The caller must dispose the host. The five steps let the walker settle on the floor before a
    /// test measures anything.
    /// </summary>
    private static (HeadlessHost Host, CharacterControl Walker) OnGround()
    {
        var host = GameFixture.NewHost();
        host.Context.MakeCurrent();
        host.Context.Scenes.LoadImmediate(host.Context.Scenes.Register("Walk", _ =>
        {
            WorldPhysics.StaticBox(new SceneObject("Ground").Transform, "Floor", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            DemoSceneKit.Walker(Vector3.Zero, Quaternion.Identity);
        }).Index);
        host.Step(5);
        return (host, host.Context.FindFirst<CharacterControl>()!);
    }

    /// <summary>
    /// Walking is 6 and running 8.4, which is 1.4 times as fast. Two keys at once would give 6 ×
    /// 1.41 = 8.5 if the two directions were simply added, so the diagonal cases check that the
    /// input is limited first.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 6f)]
    [InlineData(true, true, false, 6f)]   // diagonal: not 1.41 × faster
    [InlineData(false, true, true, 8.4f)]
    [InlineData(true, true, true, 8.4f)]
    public void WalksAtItsSpeedOnEveryHeadingAndRunsWithShift(bool right, bool forward, bool shift, float expected)
    {
        var (host, walker) = OnGround();
        using var _ = host;
        var keys = host.Context.Input.State.Keys;
        keys[(int)Key.D] = right;
        keys[(int)Key.W] = forward;
        keys[(int)Key.LeftShift] = shift;
        host.StepSeconds(1.5f);   // past the axes' smoothing
        var v = walker.GetComponent<CharacterController>()!.Velocity;
        // Vertical velocity is left out, so the pull towards the floor does not count as walking
        // speed.
        Assert.Equal(expected, new Vector2(v.X, v.Z).Length(), 1);
        Assert.InRange(walker.Transform.Position.Y, 0.85f, 1.0f);   // on its feet on the floor all the way
    }

    [Fact]
    public void ThePitchStopsAtSeventyDegreesButTheAccumulatedLookDoesNot()
    {
        var (host, walker) = OnGround();
        using var _ = host;
        var state = host.Context.Input.State;
        var head = walker.Transform.Find("Camera")!;
        // Turns the forward axis by the head's rotation and takes the angle from its height.
        // Looking up gives a negative result. The clamp stops a rounding error just beyond 1 from
        // making Asin return NaN.
        float Pitch() => MathF.Asin(Math.Clamp(-Vector3.Transform(Vector3.UnitZ, head.LocalRotation).Y, -1, 1)) * MathUtil.Rad2Deg;

        // 10 px is one degree. Up by 150 degrees: the camera stops at 70 up.
        for (int i = 0; i < 15; i++) { state.MousePosition.Y -= 100; host.Step(); }
        // 15 moves of 100 px are 1500 px, or 150 degrees. The running total keeps all of it, while
        // the camera below stops at 70.
        Assert.Equal(-150f, walker.XRotation, 2);
        Assert.Equal(-70f, Pitch(), 1);
        // Down by 60: still 90 beyond the limit, so the camera has not moved.
        for (int i = 0; i < 6; i++) { state.MousePosition.Y += 100; host.Step(); }
        Assert.Equal(-70f, Pitch(), 1);
        // Down by 30 more: 10 inside the limit, i.e. 60 up.
        for (int i = 0; i < 3; i++) { state.MousePosition.Y += 100; host.Step(); }
        Assert.Equal(-60f, Pitch(), 1);
        // Sideways turns the body about its up axis, never the head.
        state.MousePosition.X += 300;
        host.Step();
        // 300 px at 10 px a degree is a turn of 30 degrees.
        Assert.Equal(30f, MathUtil.ToEuler(walker.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void AWalkerWithoutACharacterControllerSaysSoAndTurnsItselfOff()
    {
        using var host = GameFixture.NewHost();
        host.Context.MakeCurrent();
        using var log = Log.Capture();
        CharacterControl? walker = null;
        // This walker gets the camera child but no CharacterController, so that is the one thing
        // it can complain about.
        host.Context.Scenes.LoadImmediate(host.Context.Scenes.Register("Broken", _ =>
        {
            var body = new SceneObject("Walker");
            new SceneObject("Camera", body.Transform);
            walker = body.AddComponent<CharacterControl>();
        }).Index);
        host.Step(2);

        Assert.False(walker!.Enabled);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Walker' has no character controller"));
        var state = host.Context.Input.State;
        Assert.False(state.CursorLocked);
        // This movement would turn a working walker by 30 degrees; the switched-off one must stay
        // at identity. The cursor must also be left unlocked, or the player would lose the pointer
        // to a walker that does nothing.
        state.MousePosition.X += 300;
        host.Step();
        Assert.Equal(Quaternion.Identity, walker.Transform.Rotation);
    }
}
