/*
 * Changes the look of a car's wheels by swapping the mesh and material of the spokes and the
 * material of the rim dish. Remember records each wheel's own look and size once, and it has to
 * run before the first swap, because Restore puts back exactly what it recorded. SetWheel fits a
 * design from the catalog, building a face mesh only for a size not met before; UpdateWheel does
 * the same and commits.
 */
using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Vehicle.Customization;

/// <summary>Rims: swaps the face and finish of every wheel for a design of <see cref="KMTV_RimCatalog"/>.</summary>
public sealed class KMTV_VehicleUpgrade_WheelManager : KMTV_UpgradeManager
{
    /// <summary>The rim design shown now; −1 while the car wears its own.</summary>
    public int wheelIndex = -1;

    private readonly List<WheelLook> _wheels = new();
    /// <summary>
    /// Face meshes by design, radius, width and outward sign, the same values Build gets, so wheels
    /// that agree in all four share one mesh. Left and right wheels differ in sign and get separate
    /// ones.
    /// </summary>
    private readonly Dictionary<(int, float, float, float), Mesh> _meshes = new();

    private sealed class WheelLook
    {
        public MeshRenderer? Face;
        public MeshRenderer? Dish;
        public Mesh? OwnFace;
        public Material? OwnFaceMaterial;
        public Material? OwnDishMaterial;
        public float Radius;
        public float Width;
        public float Outward;
    }

    public override void Initialize()
    {
        Remember();
        int chosen = Customizer?.GetLoadout().wheel ?? -1;
        // With −1 the wheels are left as they are; unlike Restore, nothing is put back.
        if (chosen != -1) SetWheel(chosen);
    }

    public override void Restore()
    {
        Remember();
        foreach (var w in _wheels)
        {
            if (w.Face != null) { w.Face.Mesh = w.OwnFace; w.Face.Material = w.OwnFaceMaterial!; }
            if (w.Dish != null) w.Dish.Material = w.OwnDishMaterial!;
        }
        wheelIndex = -1;
    }

    /// <summary>Fits rim design <paramref name="index"/> without saving; an index outside the catalog is ignored.</summary>
    public void SetWheel(int index)
    {
        // The cast turns a negative index into a huge one (−1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)index >= (uint)KMTV_RimCatalog.All.Count) return;
        Remember();
        var rim = KMTV_RimCatalog.All[index];
        // One face and one dish material are made per call and shared by all wheels of the car.
        var face = new Material(rim.Finish) { Name = "Rim " + rim.Name, Metallic = rim.Metallic, Smoothness = 0.85f };
        var dish = new Material(rim.Dish) { Name = "Rim Dish " + rim.Name, Metallic = rim.Metallic * 0.8f, Smoothness = 0.7f };
        foreach (var w in _wheels)
        {
            if (w.Face != null)
            {
                var key = (index, w.Radius, w.Width, w.Outward);
                if (!_meshes.TryGetValue(key, out var mesh))
                {
                    mesh = rim.Build(w.Radius, w.Width, w.Outward);
                    _meshes[key] = mesh;
                }
                w.Face.Mesh = mesh;
                w.Face.Material = face;
            }
            if (w.Dish != null) w.Dish.Material = dish;
        }
        wheelIndex = index;
    }

    /// <summary>Fits a rim design and saves.</summary>
    public void UpdateWheel(int index)
    {
        if ((uint)index >= (uint)KMTV_RimCatalog.All.Count) return;
        SetWheel(index);
        Commit();
    }

    protected override void CopyTo(KMTV_CustomizationLoadout loadout) => loadout.wheel = wheelIndex;

    private void Remember()
    {
        // Reading the wheels again after a swap would record the fitted rim as the car's own.
        // While the list is still empty, as when there was no car yet, the next call tries again.
        if (_wheels.Count > 0) return;
        var car = CarController;
        if (car == null) return;
        foreach (var wheel in car.AllWheels)
        {
            var model = wheel.WheelModel;
            if (model == null) continue;
            // Missing model parts are tolerated: without a collider the radius is 0.33 × 0.68 =
            // 0.2244, without a tyre the width is 0.22, and a missing renderer is skipped when
            // swapping.
            var look = new WheelLook
            {
                Face = model.Find("Spokes")?.SceneObject.GetComponent<MeshRenderer>(),
                Dish = model.Find("Rim")?.SceneObject.GetComponent<MeshRenderer>(),
                Radius = (wheel.WheelCollider?.Radius ?? 0.33f) * 0.68f,
                Width = model.Find("Tyre")?.LocalScale.Y ?? 0.22f,
                Outward = wheel.IsLeft ? -1f : 1f,
            };
            look.OwnFace = look.Face?.Mesh;
            look.OwnFaceMaterial = look.Face?.Material;
            look.OwnDishMaterial = look.Dish?.Material;
            _wheels.Add(look);
        }
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // The next Remember then records the wheels of this object's car afresh.
        _wheels.Clear();
    }
}
