/*
 * Builds the gate posts and clipping point rings of a DriftZoneSet, then animates the ring hit
 * last. Build stores each ring and its resting colour by zone and clip index, the same indexes the
 * ZoneJudge reports. OnUpdate polls the judge's ClipHits; a change puts the earlier ring back to
 * rest and starts a new flash, so one ring flashes at a time.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Content.Tracks;

namespace Sideways.Game.Judging;

/// <summary>
/// The zones in the world: a pair of posts at each gate (green in, chequered white out) and a glowing ring on the
/// ground at each clipping point, which flashes when the car hits it.
/// </summary>
public sealed class ZoneMarkers : Component
{
    private const float FlashSeconds = 0.7f;
    private static readonly Color InnerColor = new(1f, 0.55f, 0.1f, 0.35f);
    private static readonly Color OuterColor = new(0.2f, 0.6f, 1f, 0.35f);
    private static readonly Color FlashColor = new(1f, 1f, 0.85f, 0.85f);

    private MeshRenderer[][] _rings = [];
    private Color[][] _baseColors = [];
    private float _flash;
    private int _seenHits;
    private int _flashZone = -1, _flashClip = -1;
    private DriftJudge? _judge;

    internal static ZoneMarkers Build(Transform parent, DriftZoneSet set)
    {
        var markers = parent.SceneObject.AddComponent<ZoneMarkers>();
        markers._rings = new MeshRenderer[set.zones.Count][];
        markers._baseColors = new Color[set.zones.Count][];
        for (int z = 0; z < set.zones.Count; z++)
        {
            var zone = set.zones[z];
            Posts(parent, zone.entry, new Color(0.1f, 0.85f, 0.3f), $"{zone.name} entry");
            Posts(parent, zone.exit, new Color(0.95f, 0.95f, 0.95f), $"{zone.name} exit");
            markers._rings[z] = new MeshRenderer[zone.clips.Count];
            markers._baseColors[z] = new Color[zone.clips.Count];
            for (int c = 0; c < zone.clips.Count; c++)
            {
                var clip = zone.clips[c];
                // An outer point is measured from the path of the car's tail and an inner one from
                // that of its centre, so the colour tells which end must pass close.
                var color = clip.IsOuter ? OuterColor : InnerColor;
                var ring = Part(parent, $"{zone.name} clip {c + 1}", LowPoly.CylinderFine,
                    new Vector3(clip.at.x, 0.06f, clip.at.z), new Vector3(clip.radius * 2f, 0.02f, clip.radius * 2f), color, glow: true);
                ring.CastShadows = false;
                markers._rings[z][c] = ring;
                markers._baseColors[z][c] = color;
            }
        }
        return markers;
    }

    private static void Posts(Transform parent, ZoneGate gate, Color color, string name)
    {
        foreach (var p in new[] { gate.left, gate.right })
        {
            // For a mesh one unit tall, a post 5.2 high centred at 2.6 stands on height 0, and the
            // lamp, 0.3 high at 5.35, rests on its top.
            Part(parent, name + " post", LowPoly.Cylinder, new Vector3(p.x, 2.6f, p.z), new Vector3(0.45f, 5.2f, 0.45f), new Color(0.15f, 0.15f, 0.17f), glow: false);
            Part(parent, name + " lamp", LowPoly.Cylinder, new Vector3(p.x, 5.35f, p.z), new Vector3(0.7f, 0.3f, 0.7f), color, glow: true);
        }
        // A glowing bar across the road between the lamps.
        var l = new Vector3(gate.left.x, 5.35f, gate.left.z);
        var r = new Vector3(gate.right.x, 5.35f, gate.right.z);
        // The length goes on the mesh's up axis, so the rotation below first tips Y onto Z and
        // then aims Z from one lamp to the other; swapping the two factors would misplace the bar.
        var bar = Part(parent, name + " bar", LowPoly.Cylinder, (l + r) * 0.5f, new Vector3(0.2f, Vector3.Distance(l, r), 0.2f), color, glow: true);
        // The cylinder's axis (up) laid along the bar.
        bar.Transform.Rotation = MathUtil.LookRotation(r - l) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        bar.CastShadows = false;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, bool glow)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color)
        {
            Name = name,
            Emission = glow ? new Color(color.r * 0.8f, color.g * 0.8f, color.b * 0.8f) : Color.Black,
            Transparent = color.a < 1f,
        };
        return r;
    }

    protected override void OnUpdate()
    {
        // Looked up on this same object, again each frame until found, so the judge may be added
        // after Build.
        _judge ??= GetComponent<DriftJudge>();
        var judge = _judge?.Judge;
        if (judge == null) return;
        if (judge.ClipHits != _seenHits)
        {
            _seenHits = judge.ClipHits;
            // Must come before the flash fields change: Restore acts on the ring they name, which
            // would otherwise stay lit and enlarged when another is hit during its flash.
            Restore();
            _flashZone = judge.LastClipZone;
            _flashClip = judge.LastClipIndex;
            _flash = FlashSeconds;
        }
        if (_flash <= 0f || _flashZone < 0) return;
        _flash -= Clock.DeltaTime;
        if (_flash <= 0f)
        {
            Restore();
            return;
        }
        // k falls from 1 to 0: the ring fades to its resting colour while widening towards 1.35
        // times its size. At k = 0.5 a point of radius 2 is 4 * 1.175 = 4.7 wide; when the time is
        // up, Restore snaps it back to 4.
        float k = _flash / FlashSeconds;
        var m = _rings[_flashZone][_flashClip].Material;
        var b = _baseColors[_flashZone][_flashClip];
        m.Color = Color.Lerp(b, FlashColor, k);
        m.Emission = Color.Lerp(new Color(b.r * 0.8f, b.g * 0.8f, b.b * 0.8f), new Color(1f, 1f, 0.8f), k);
        float grow = ScaleOf(_flashZone, _flashClip) * (1f + 0.35f * (1f - k));
        _rings[_flashZone][_flashClip].Transform.LocalScale = new Vector3(grow, 0.02f, grow);
    }

    /// <summary>Seconds of flash left on the last hit clipping point (0 when none is flashing).</summary>
    public float FlashLeft => MathF.Max(0f, _flash);

    private float ScaleOf(int zone, int clip) => _judge!.Judge!.Set.zones[zone].clips[clip].radius * 2f;

    private void Restore()
    {
        if (_flashZone < 0) return;
        var m = _rings[_flashZone][_flashClip].Material;
        var b = _baseColors[_flashZone][_flashClip];
        m.Color = b;
        // The 0.8 here and the 0.02 below repeat the values from Part and Build and must change
        // with them, or a ring would look different after its first flash.
        m.Emission = new Color(b.r * 0.8f, b.g * 0.8f, b.b * 0.8f);
        float s = ScaleOf(_flashZone, _flashClip);
        _rings[_flashZone][_flashClip].Transform.LocalScale = new Vector3(s, 0.02f, s);
    }
}
