/*
 * Checks how a character controller moves among static boxes: over steps, against a wall, up
 * slopes, out of a floor and through a trigger zone. Spawn builds the character, Walker asks for
 * the same horizontal speed in every frame, and the test steps the host and then reads the final
 * position. The speed is set after Spawn and before the first step, because it is zero until then.
 */
using System.Numerics;
using Sideways.Engine.Physics;

namespace Sideways.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private sealed class Walker : Component
    {
        public Vector3 Speed;
        /// <summary>
        /// OR-ed over the frames, so a side touch in one frame still shows after later moves have
        /// replaced the controller's own flags.
        /// </summary>
        public CollisionFlags Seen;

        protected override void OnUpdate()
        {
            var cc = GetComponent<CharacterController>()!;
            cc.SimpleMove(Speed);
            Seen |= cc.CollisionFlags;
        }
    }

    private static (CharacterController cc, Walker walker) Spawn(Vector3 at)
    {
        var o = new SceneObject("Walker");
        o.Transform.Position = at;
        var cc = o.AddComponent<CharacterController>();
        cc.Center = new Vector3(0f, 1f, 0f); // pivot at the feet
        var walker = o.AddComponent<Walker>();
        return (cc, walker);
    }

    // A raised floor starting at x = 2 runs up to a wall at x = 8.
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void WalksUpAStepOnlyAsHighAsStepOffsetAndStopsAtTheWall(float stepHeight, bool climbs)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground();
        // Spans x = 2 to 10 and y = 0 to stepHeight, so the raised floor carries on under the
        // wall, whose near face is at 8.5 - 0.5 = 8.
        PhysicsKit.StaticBox(new Vector3(6f, stepHeight / 2f, 0f), new Vector3(8f, stepHeight, 10f), "Step");
        PhysicsKit.StaticBox(new Vector3(8.5f, 1.5f, 0f), new Vector3(1f, 3f, 10f), "Wall");
        var (cc, walker) = Spawn(new Vector3(0f, 0.05f, 0f));
        walker.Speed = new Vector3(3f, 0f, 0f);

        host.Step(200); // 4 s: 12 m if nothing stopped it

        var p = cc.Transform.Position;
        float skin = cc.SkinWidth;
        if (climbs)
        {
            Assert.Equal(8f - cc.Radius - skin, p.X, 1);
            Assert.Equal(stepHeight + skin, p.Y, 1);
        }
        else
        {
            Assert.Equal(2f - cc.Radius - skin, p.X, 1);
            Assert.Equal(skin, p.Y, 1);
        }
        Assert.True(cc.IsGrounded);
        Assert.True((walker.Seen & CollisionFlags.Sides) != 0);
        Assert.Equal(0f, p.Z, 3);
        // The walker still asks for 3 m/s here, so zero means the velocity reports the movement
        // achieved, not the one requested.
        Assert.Equal(0f, cc.Velocity.X, 2);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void ClimbsSlopesUpToTheSlopeLimit(float degrees, bool climbs)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground();
        // A ramp rising toward +X from x = 2.
        var ramp = PhysicsKit.StaticBox(Vector3.Zero, new Vector3(20f, 0.2f, 10f), "Ramp");
        float a = degrees * MathUtil.Deg2Rad;
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        // Makes the top face pass through (2, 0): the 0.1 m half thickness measures 0.1 / cos(a)
        // vertically. At 30 degrees the centre is about (10.66, 4.88).
        ramp.Transform.Position = new Vector3(2f + 10f * MathF.Cos(a), 10f * MathF.Sin(a) - 0.1f / MathF.Cos(a), 0f);
        var (cc, walker) = Spawn(new Vector3(0f, 0.05f, 0f));
        walker.Speed = new Vector3(2f, 0f, 0f);

        host.Step(150);

        var p = cc.Transform.Position;
        if (climbs) Assert.True(p.Y > 1.5f, $"stopped at {p}");
        else Assert.True(p.Y < cc.StepOffset + 0.05f, $"climbed to {p}");
    }

    [Fact]
    public void ControllerIsSeenByCastsAndTriggersButNotByItsOwnSweeps()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground();
        var zone = PhysicsKit.StaticBox(new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 4f), "Zone", trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<PhysicsRecorder>();
        var (cc, walker) = Spawn(new Vector3(0f, -0.3f, 0f)); // feet inside the floor: pushed out on the first move
        walker.Speed = new Vector3(2f, 0f, 0f);
        // At most 0.4 m of walking, so the character is still short of the zone, which starts at x
        // = 2.5.
        host.Step(10);
        Assert.True(cc.Transform.Position.Y > 0f && cc.Transform.Position.Y < 0.1f, $"at {cc.Transform.Position}");

        Assert.True(cc.PhysicsWorld!.Raycast(cc.Transform.Position + new Vector3(-3f, 1f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(cc, hit.Collider);
        // Up to 6 m more, past the zone's far side at 3.5. A sweep blocked by its own shape would
        // never get there, and no exit would be recorded.
        host.Step(150);
        Assert.Equal(1, zoneLog.Count("trigger enter"));
        Assert.Equal(1, zoneLog.Count("trigger exit"));
    }
}
