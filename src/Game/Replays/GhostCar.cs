using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Rendering;
using Sideways.Game.Core;

namespace Sideways.Game.Replays;

/// <summary>
/// The best run of a course driven beside the player: a translucent copy of the car that run was driven in, moved
/// along its recorded poses by race time, with "BEST" over it. It has no body and no colliders, so it touches
/// nothing; it only shows the line to beat.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>Preference (int, 1 = on, the default) that the options screen exposes.</summary>
    public const string ShowGhostKey = "ShowGhost";
    public const string TagText = "BEST";
    private const float Opacity = 0.35f;
    private const string Channel = "replays";

    private ReplayPose[] _poses = [];
    private int _index;
    private float _raceStart;

    /// <summary>Race seconds the ghost shows now.</summary>
    public float RaceTime { get; private set; }

    /// <summary>Whether the player wants a ghost in races.</summary>
    public static bool IsWanted(GameContext context) => context.Preferences.GetInt(ShowGhostKey, 1) != 0;

    /// <summary>
    /// Builds the ghost of <paramref name="best"/> in the active scene, its clock starting at game time
    /// <paramref name="raceStart"/>; null when the run has no poses or its car is not in the catalog.
    /// </summary>
    public static GhostCar? Spawn(GameContext context, Replay best, float raceStart)
    {
        if (best.Poses.Count < 2) return null;
        var cars = VX_PlayerCars.Instance?.playerCars;
        int index = 0;
        foreach (var (key, value) in best.Header.Preferences)
            if (key == VX_GameplayManager.SelectedPlayerCarIndexKey && value is int i) index = i;
        if (cars == null || cars.Length == 0) return null;
        var prefab = cars[(uint)index < (uint)cars.Length ? index : 0]?.LoadCar(context);
        if (prefab == null)
        {
            Log.Warning(Channel, "The best run's car is not in the catalog; no ghost.");
            return null;
        }

        var root = new SceneObject(context, "Ghost", null, active: false);
        var source = new SceneObject(context, "GhostSource", null, active: false);
        try
        {
            // The car is built but never activated, so none of its parts wakes up; only its look is copied.
            prefab.Build(source);
            CopyLook(source.Transform, root.Transform);
        }
        catch (Exception e)
        {
            Log.Warning(Channel, $"The ghost could not be built: {e.Message}");
            context.Destroy(root);
            return null;
        }
        finally
        {
            context.Destroy(source);
        }

        var tag = new SceneObject(context, "GhostTag", root.Transform);
        tag.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        var text = tag.AddComponent<TextMesh>();
        text.Text = TagText;
        text.FontSize = 40;
        text.CharacterSize = 0.12f;
        text.Color = new Color(1f, 0.85f, 0.3f, 0.9f);
        tag.AddComponent<VX_TextToCameraRotation>();

        var ghost = root.AddComponent<GhostCar>();
        ghost._poses = best.Poses.ToArray();
        ghost._raceStart = raceStart;
        ghost.Place(0f);
        root.SetActive(true);
        return ghost;
    }

    private static void CopyLook(Transform from, Transform into)
    {
        Matrix4x4.Invert(from.LocalToWorldMatrix, out var toRoot);
        var renderers = new List<MeshRenderer>();
        // The source was never activated, so "shown" means switched on up to the source itself.
        from.SceneObject.GetComponentsInChildren(true, renderers);
        foreach (var r in renderers)
        {
            if (r.Mesh == null || !r.Visible || !r.Enabled || !ShownUnder(r.Transform, from)) continue;
            if (!Matrix4x4.Decompose(r.Transform.LocalToWorldMatrix * toRoot, out var scale, out var rotation, out var position)) continue;
            var part = new SceneObject(into.SceneObject.Context, r.SceneObject.Name, into);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            var copy = part.AddComponent<MeshRenderer>();
            copy.Mesh = r.Mesh;
            var m = r.Material.Clone();
            m.Transparent = true;
            m.Color = m.Color with { a = Opacity };
            m.Emission = Color.Black;
            copy.Material = m;
            copy.CastShadows = false;
        }
    }

    private static bool ShownUnder(Transform t, Transform root)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
            if (!p.SceneObject.ActiveSelf) return false;
        return true;
    }

    protected override void OnUpdate() => Place(Clock.Time - _raceStart);

    private void Place(float t)
    {
        RaceTime = t;
        var poses = _poses;
        while (_index + 1 < poses.Length && poses[_index + 1].Time <= t) _index++;
        var a = poses[_index];
        if (_index + 1 >= poses.Length || t <= a.Time)
        {
            Transform.SetPositionAndRotation(a.Position, a.Rotation);
            return;
        }
        var b = poses[_index + 1];
        float f = (t - a.Time) / MathF.Max(1e-4f, b.Time - a.Time);
        Transform.SetPositionAndRotation(Vector3.Lerp(a.Position, b.Position, f), Quaternion.Slerp(a.Rotation, b.Rotation, f));
    }
}
