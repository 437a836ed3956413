/*
 * Checks how a car's customization travels from its owner to a remote copy. Rig spawns real cars
 * on a headless host, and a FakeView that is not ours turns one into a remote copy. Send lets the
 * owner's stream block write into a memory stream and turns that stream round, so the result can
 * be inspected or handed to the remote's block. A copy needs a host step after receiving before
 * its parts are checked.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;
using Sideways.Game.Garage;
using Sideways.Game.Tests.Core;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Tests.Garage;

public class LoadoutStreamTests
{
    /// <summary>A network view owned by another player (or by us).</summary>
    private sealed class FakeView : Component, IKMTV_NetworkView
    {
        /// <summary>
        /// Set by the test in place of real network ownership; false makes the car carrying this
        /// view a remote copy.
        /// </summary>
        public bool mine;
        public bool IsMine => mine;
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = GameFixture.NewHost();

        public Rig()
        {
            // Prefabs are registered first because Car spawns by the path "Player Cars/Falcon".
            GameContent.RegisterPrefabs(Host.Context);
            var ground = new SceneObject("Ground");
            ground.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(400, 1, 400);
            // The box is 1 high and centred at -0.5, which puts its top at y = 0, just under the
            // cars spawned at 0.6.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
        }

        public KMTV_Customizer Car(bool remote, float x)
        {
            var car = KMTV_SceneManager.SpawnVehicle("Player Cars/Falcon", new Vector3(x, 0.6f, 0), Quaternion.Identity, false, false, false)!;
            // The view goes on before the first steps, so the customizer already finds it when it
            // starts up.
            if (remote) car.SceneObject.AddComponent<FakeView>().mine = false;
            Host.Step(2);
            return car.GetComponent<KMTV_Customizer>()!;
        }

        public void Dispose() => Host.Dispose();
    }

    private static Color Body(KMTV_Customizer c) =>
        c.CarController!.Transform.Find("Body/Paint")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Color;

    private static MemoryNetworkStream Send(KMTV_Customizer owner)
    {
        var stream = new MemoryNetworkStream();
        owner.GetComponent<CustomizationStreamBlock>()!.OnNetworkSerialize(stream);
        return stream.ForReading();
    }

    [Fact]
    public void TheOwnerStreamsTwentyFiveTypedValuesOfWhatItsCarShows()
    {
        using var rig = new Rig();
        var owner = rig.Car(false, 0);
        owner.SpoilerManager!.SetSpoiler(2);
        owner.DecalManager!.SetDecal(1, owner.DecalManager.decals[3]);
        owner.UpgradeManager!.SetEngineLevel(4);
        owner.PaintManager!.Paint(KMTV_PaintColors.Of("Green"));

        var v = Send(owner).Values;
        Assert.Equal(KMTV_StreamBlock.ValueCount, v.Count);
        // The order and type of the values are the wire format: 6 ints, 4 floats, 5 ints, 10
        // floats, 25 in all. A reader takes them by position, so writer and reader must change
        // together.
        var types = "iiiiiiffffiiiiiffffffffff";
        Assert.Equal(types, string.Concat(v.Select(x => x is int ? 'i' : 'f')));
        // Spoiler 2 comes first; decal 3 set in slot 1 lands at position 3, so slot 0 is at
        // position 2. Whatever was not chosen travels as -1.
        Assert.Equal(new object[] { 2, -1, -1, 3, -1, -1 }, v.Take(6));
        Assert.Equal(4, v[12]);
        // The unboxing cast also demands a float here; a boxed int would throw.
        Assert.Equal(KMTV_PaintColors.Of("Green").g, (float)v[7]);
    }

    [Fact]
    public void ARemoteCopyShowsTheStreamUntilItSettlesAndNeverTouchesTheLocalSave()
    {
        using var rig = new Rig();
        var owner = rig.Car(false, 0);
        var remote = rig.Car(true, 10);
        var ownPaint = Body(remote);
        Assert.True(remote.IsRemoteCopy);
        Assert.All(remote.SpoilerManager!.Parts, p => Assert.False(p.SceneObject.ActiveSelf));

        owner.SpoilerManager!.SetSpoiler(1);
        owner.NeonManager!.SetNeon(owner.NeonManager.neons[2]);
        remote.GetComponent<CustomizationStreamBlock>()!.OnNetworkSerialize(Send(owner));
        rig.Host.Step();
        Assert.Equal(1, remote.SpoilerManager.index);
        Assert.Equal(2, remote.NeonManager!.index);
        Assert.Equal(ownPaint, Body(remote)); // unpainted on the wire keeps the car's own paint

        // Two seconds are enough for the copy to settle. The next stream still updates its loadout
        // to spoiler 0, while the mounted part stays at 1.
        rig.Host.StepSeconds(2f);
        owner.SpoilerManager.SetSpoiler(0);
        remote.GetComponent<CustomizationStreamBlock>()!.OnNetworkSerialize(Send(owner));
        rig.Host.Step();
        Assert.Equal(0, remote.GetLoadout().spoiler);
        Assert.Equal(1, remote.SpoilerManager.index);

        remote.Save();
        remote.Delete();
        Assert.False(rig.Host.Context.Preferences.HasKey(remote.saveFileName));
    }
}
