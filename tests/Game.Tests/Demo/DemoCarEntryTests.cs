/*
 * Walks a player through getting into a parked car and out again with the E key. The scene holds
 * two parked cars and a walker on flat ground. The one test moves the walker by hand, taps E and
 * compares the entry component, the scene manager's active vehicle and the active state of walker
 * and camera after each change.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content.Tracks;
using Sideways.Game.Demo;
using Sideways.Game.Tests.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Demo;

public class DemoCarEntryTests
{
    [Fact]
    public void EGetsIntoTheCarAlongsideAndOutAgainOnTheDriversSide()
    {
        using var host = GameFixture.NewHost();
        var ctx = host.Context;
        ctx.MakeCurrent();
        DemoCars.Register(ctx);
        ctx.Scenes.LoadImmediate(ctx.Scenes.Register("Street", _ =>
        {
            WorldPhysics.StaticBox(new SceneObject("Ground").Transform, "Floor", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            // Car 1 stands at the origin and car 2 thirty units along X, so the position of the
            // car being driven later tells which one was entered.
            DemoSceneKit.Parked(1, new Vector3(0, 0, 0), Quaternion.Identity);
            DemoSceneKit.Parked(2, new Vector3(30, 0, 0), Quaternion.Identity);
            DemoSceneKit.OnFoot(new Vector3(-6, 0, 0), Quaternion.Identity);
        }).Index);
        host.Step(10);
        var entry = ctx.FindFirst<DemoCarEntry>()!;
        var keys = ctx.Input.State.Keys;
        // The key is held for one step and released for another, so that each tap is a fresh
        // press; without the second step the next tap would look like the key still being held.
        void Tap(Key key) { keys[(int)key] = true; host.Step(); keys[(int)key] = false; host.Step(); }

        Tap(Key.E);   // too far away
        Assert.Null(entry.Driving);

        // From 6 units away the tap did nothing; at 2.5 units the prompt shows and the same tap
        // works.
        entry.walker!.Transform.Position = new Vector3(-2.5f, 0.95f, 0);
        host.Step();
        Assert.True(entry.prompt!.SceneObject.ActiveSelf);
        Tap(Key.E);
        var car = entry.Driving!;
        Assert.Equal(0f, car.Transform.Position.X, 1);
        Assert.Same(car, KMTV_SceneManager.Of(ctx).ActivePlayerVehicle);
        Assert.False(entry.walker.SceneObject.ActiveSelf);
        Assert.True(entry.followCamera!.SceneObject.ActiveSelf);

        Tap(Key.E);
        Assert.Null(entry.Driving);
        Assert.Null(KMTV_SceneManager.Of(ctx).ActivePlayerVehicle);
        Assert.True(entry.walker.SceneObject.ActiveSelf);
        // The car is unrotated, so its driver's side is towards negative X. The walker must
        // reappear more than 1.5 units out on that side, clear of the car's centre.
        Assert.True(entry.walker.Transform.Position.X < car.Transform.Position.X - 1.5f);
        Assert.False(car.CanControl);
    }
}
