/*
 * Covers how scene objects are messaged, found, loaded and copied. Messages go to Receiver methods
 * by name, and queries walk the hierarchy or the whole context. Data assets are read from JSON
 * under a content root, and prefabs and clones must not share state with their source. Each test
 * opens its own HeadlessHost before creating objects and disposes it at the end.
 */
using Sideways.Engine.Logging;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Core;

public class FindMessageResourceTests
{
    /// <summary>
    /// Counts the messages it gets. Buddy and Children hold references to other parts of the
    /// hierarchy, which cloning has to redirect.
    /// </summary>
    public sealed class Receiver : Component
    {
        public int Calls;
        public object? LastArgument;
        public Receiver? Buddy;
        public List<SceneObject> Children = new();

        public void Animate() => Calls++;
        public void GetNumber(object argument) { Calls++; LastArgument = argument; }
    }

    /// <summary>
    /// Field names match the JSON keys. The initializer of driftThreshold is the value expected
    /// when the file leaves that key out.
    /// </summary>
    public sealed class TuningAsset
    {
        public float driftThreshold = 0.35f;
        public int startCurrency;
        public Color paint;
        public Vector3 offset;
    }

    [Fact]
    public void MessagesReachComponentsAndBroadcastGoesDownActiveChildren()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = root.AddComponent<Receiver>();
        var child = new SceneObject("child", root.Transform);
        var b = child.AddComponent<Receiver>();
        var hidden = new SceneObject("hidden", root.Transform);
        var c = hidden.AddComponent<Receiver>();
        hidden.SetActive(false);

        root.SendMessage("Animate");
        root.BroadcastMessage("Animate");
        root.SendMessage("GetNumber", 5);
        // A name that no component has is ignored without an exception.
        root.SendMessage("NoSuchMethod");
        // The root counts SendMessage, BroadcastMessage and GetNumber; the child gets only the
        // broadcast, and the inactive child nothing.
        Assert.Equal((3, 1, 0), (a.Calls, b.Calls, c.Calls));
        Assert.Equal(5, a.LastArgument);
    }

    [Fact]
    public void FindQueriesSkipInactiveAndSearchHierarchies()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("car") { Tag = "Player" };
        var wheel = new SceneObject("wheel", root.Transform);
        var r = wheel.AddComponent<Receiver>();
        Assert.Same(r, root.GetComponentInChildren<Receiver>());
        Assert.Same(r, wheel.GetComponentInParent<Receiver>());
        Assert.Same(root, host.Context.FindWithTag("Player"));
        Assert.Same(wheel, host.Context.FindObject("car/wheel"));
        // From here on the only Receiver sits on an inactive object, so it is found only when
        // includeInactive is passed.
        wheel.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Receiver>());
        Assert.Same(r, root.GetComponentInChildren<Receiver>(includeInactive: true));
        Assert.Null(host.Context.FindFirst<Receiver>());
        Assert.Single(host.Context.FindAll<Receiver>(includeInactive: true));
    }

    [Fact]
    public void DataAssetsLoadFromJsonWithDefaultsForMissingFields()
    {
        var dir = Directory.CreateTempSubdirectory("sideways-content");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "resources"));
            // Leaves out driftThreshold and adds a key that TuningAsset lacks; neither may make
            // the load fail.
            File.WriteAllText(Path.Combine(dir.FullName, "resources", "Tuning.json"),
                "{\"startCurrency\": 10000, \"paint\": {\"r\":1,\"g\":0.5,\"b\":0,\"a\":1}, \"offset\": {\"x\":1,\"y\":2,\"z\":3}, \"unknown\": true}");
            File.WriteAllText(Path.Combine(dir.FullName, "resources", "Broken.json"), "{ not json");
            // Declared inside the try so that the host is disposed before the finally block
            // deletes its content folder.
            using var host = new HeadlessHost(new GameContext(contentRoot: dir.FullName));
            using var capture = Log.Capture();
            var asset = host.Context.Resources.Load<TuningAsset>("Tuning")!;
            Assert.Equal(0.35f, asset.driftThreshold);
            Assert.Equal(10000, asset.startCurrency);
            Assert.Equal(new Color(1, 0.5f, 0), asset.paint);
            Assert.Equal(new Vector3(1, 2, 3), asset.offset);
            // A second load returns the same instance, so a change to a loaded asset is seen by
            // all who load it.
            Assert.Same(asset, host.Context.Resources.Load<TuningAsset>("Tuning"));
            Assert.Null(host.Context.Resources.Load<TuningAsset>("Broken"));
            // A path that climbs out of the resources folder yields null. Together with the
            // malformed file it accounts for the two logged errors.
            Assert.Null(host.Context.Resources.Load<TuningAsset>("../../etc/passwd"));
            Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Error));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void PrefabsAndClonesAreFreshCopiesWithInternalReferencesRemapped()
    {
        using var host = new HeadlessHost();
        var res = host.Context.Resources;
        // The callback fills in the root it is given. The instance is named after the last part of
        // the path, so "Player Cars/Coupe" becomes "Coupe".
        res.RegisterPrefab("Player Cars/Coupe", root =>
        {
            var body = new SceneObject("Body", root.Transform);
            var a = root.AddComponent<Receiver>();
            a.Buddy = body.AddComponent<Receiver>();
            a.Children.Add(body);
        });
        var car = res.Instantiate("Player Cars/Coupe", new Vector3(1, 2, 3), Quaternion.Identity)!;
        Assert.Equal("Coupe", car.Name);
        Assert.Equal(new Vector3(1, 2, 3), car.Transform.Position);
        Assert.True(car.ActiveInHierarchy);

        var copy = SceneObject.Instantiate(car);
        var original = car.GetComponent<Receiver>()!;
        var cloned = copy.GetComponent<Receiver>()!;
        Assert.NotSame(original, cloned);
        // References into the copied hierarchy must point at the copy's own Body, both in a plain
        // field and inside a list.
        Assert.Same(copy.Transform.Find("Body")!.SceneObject.GetComponent<Receiver>(), cloned.Buddy);
        Assert.Same(copy.Transform.Find("Body")!.SceneObject, cloned.Children.Single());
        // With a shared list, adding a child to the clone would also change the original.
        Assert.NotSame(original.Children, cloned.Children);
        Assert.Null(res.Instantiate("Player Cars/Missing", Vector3.Zero, Quaternion.Identity));
    }
}
