/*
 * Turns one level's feature flags into scenery around the drift loop. Build cuts the path into
 * corner and straight sections, puts up the start banner and gates, then walks the sections for
 * flags, cones, tyres, walls and barriers, and finishes with the infield. Boxes and cylinders are
 * gathered in one StaticBatch that is built last, solid pieces get separate box colliders, and
 * cones and tyre stacks are props of their own, which Build returns. The list of gate samples is
 * shared state: later steps read it to leave room around the posts, so gates must be placed before
 * them.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Content.Tracks;

namespace Sideways.Game.Levels;

/// <summary>
/// Lays one level's course over the drift park, under the level's own object so it shows only while the level is
/// active: a start banner with the level's name and target, marker flags at the corners in the level's colour, and
/// the cones, gates and barriers its <see cref="LevelFeatures"/> ask for. Everything keeps the loop's lane clear, so
/// a course changes what the player drifts past, never where the line goes.
/// </summary>
internal static class LevelCourseBuilder
{
    /// <summary>
    /// Post centres stand 1.6 outside the lane edge. Their 0.9-wide colliders reach 0.45 back
    /// towards it, leaving 1.15 between lane and post.
    /// </summary>
    private const float GateHalfWidth = DriftParkGround.LaneHalfWidth + 1.6f;
    private const float GateHeight = 5.4f;
    private const float ConeOffset = DriftParkGround.LaneHalfWidth + 0.7f;
    private const float ApexOffset = DriftParkGround.LaneHalfWidth + 1.2f;
    /// <summary>
    /// The near foot of the wall's profile, which extends another 0.6 outwards; TyreWallOffset is
    /// instead the centre line of its stacks.
    /// </summary>
    private const float WallOffset = DriftParkGround.LaneHalfWidth + 4f;
    private const float TyreWallOffset = DriftParkGround.LaneHalfWidth + 3f;
    private const float Y = DriftParkGround.GroundY;

    /// <summary>A run of path samples that is either one corner or one straight.</summary>
    internal readonly record struct Section(int From, int To, bool Corner, bool Long)
    {
        /// <summary>
        /// Works across the loop's seam because To is not wrapped back: on a 400-sample loop, a run
        /// from 390 to 410 has its middle at 400. TrackPath therefore has to accept indices past
        /// Count.
        /// </summary>
        public int Mid => (From + To) / 2;
        public int Length => To - From;
    }

    /// <summary>Builds <paramref name="level"/>'s course under <paramref name="root"/>; returns the props it placed.</summary>
    public static List<SceneObject> Build(DriftLevelDefinition level, TrackPath path, Transform root, EnvironmentMaterials mats)
    {
        var batch = new StaticBatch();
        var props = new List<SceneObject>();
        var propRoot = new SceneObject("Props", root).Transform;
        var colliders = new SceneObject("Colliders", root).Transform;
        var sections = Sections(path);
        var f = level.Features;
        var gates = new List<int>();

        int start = path.Nearest(new Vector3(DriftParkGround.StartX + 14f, 0, DriftParkGround.StartZ));
        StartBanner(batch, mats, colliders, root, path, start, level);
        // Registered like any other gate, so cones and barriers placed later leave the banner's
        // posts free.
        gates.Add(start);

        // The exit gate goes five samples past the corner's end, already on the next section. It
        // is placed without a spacing check, unlike the straight gates, so these must come second.
        if (f.HasFlag(LevelFeatures.CornerGates))
            foreach (var s in sections)
                if (s.Corner) AddGate(batch, mats, colliders, root, path, s.To + 5, level, gates);
        if (f.HasFlag(LevelFeatures.StraightGates))
            foreach (var s in sections)
                if (!s.Corner && s.Long)
                    foreach (float at in new[] { 0.3f, 0.7f })
                    {
                        // Truncated to a whole sample: a straight of 45 samples gets its gates 13
                        // and 31 samples in.
                        int i = s.From + (int)(s.Length * at);
                        // AddGate appends to the list, so the second gate of a straight is also
                        // checked against the first.
                        if (!Near(path, i, gates, 12)) AddGate(batch, mats, colliders, root, path, i, level, gates);
                    }

        foreach (var s in sections)
        {
            if (s.Corner)
            {
                CornerFlags(batch, mats, path, s, level.Accent);
                // Negative offsets serve as the inside and positive ones as the outside, whichever
                // way the path bends. The sign is fixed here, so a corner turning the other way
                // would get its cones and walls on swapped sides.
                if (f.HasFlag(LevelFeatures.ApexCones))
                    for (int k = -2; k <= 2; k++) props.Add(PropFactory.Cone(propRoot, Ground(path, s.Mid + k * 4, -ApexOffset)));
                if (f.HasFlag(LevelFeatures.ApexTyres))
                    for (int k = -1; k <= 1; k++) props.Add(PropFactory.TyreStack(propRoot, Ground(path, s.Mid + k * 6, -ApexOffset - 0.3f), 3));
                if (f.HasFlag(LevelFeatures.OuterWalls)) OuterWall(batch, mats, colliders, path, s);
                if (f.HasFlag(LevelFeatures.TyreWalls)) TyreWall(batch, mats, colliders, path, s);
            }
            else
            {
                // Cones start two samples in and stop before the last one, every fourth sample: a
                // straight from 10 to 30 gets pairs at 12, 16, 20, 24 and 28.
                bool lanes = s.Long ? f.HasFlag(LevelFeatures.ConeLanes) : f.HasFlag(LevelFeatures.ShortLanes);
                if (lanes)
                    for (int i = s.From + 2; i < s.To - 1; i += 4)
                    {
                        // Drops the whole pair, so neither side of a gate has a cone in front of
                        // its post.
                        if (Near(path, i, gates, 2)) continue;
                        props.Add(PropFactory.Cone(propRoot, Ground(path, i, -ConeOffset)));
                        props.Add(PropFactory.Cone(propRoot, Ground(path, i, ConeOffset)));
                    }
                if (s.Long && f.HasFlag(LevelFeatures.BarrierChicanes)) Chicanes(batch, mats, colliders, path, s, gates);
            }
        }

        if (f.HasFlag(LevelFeatures.InfieldDonuts))
            foreach (var c in DriftParkGround.DonutCentres)
            {
                for (int k = 0; k < 6; k++) props.Add(PropFactory.Cone(propRoot, OnCircle(c, 2.4f, k / 6f)));
                // The half step turns the outer ring by 15 degrees, so its first cone is not in
                // line with the inner ring's first.
                for (int k = 0; k < 12; k++) props.Add(PropFactory.Cone(propRoot, OnCircle(c, DriftParkGround.DonutRadius + 1.3f, (k + 0.5f) / 12f)));
            }
        if (f.HasFlag(LevelFeatures.InfieldSlalom))
        {
            // Cones run from x = -56 to 56 in steps of 8, alternating between z = 28.8 and 31.2.
            // The tyre stacks at -64 and 64 sit one more step out and mark the two ends.
            for (int k = 0; k < 15; k++)
                props.Add(PropFactory.Cone(propRoot, new Vector3(-56f + k * 8f, Y, 30f + ((k & 1) == 0 ? -1.2f : 1.2f))));
            props.Add(PropFactory.TyreStack(propRoot, new Vector3(-64f, Y, 30f), 4));
            props.Add(PropFactory.TyreStack(propRoot, new Vector3(64f, Y, 30f), 4));
        }

        // Has to stay after the last helper that adds to the batch; pieces added later would miss
        // this build.
        batch.Build(root, $"Level {level.Number}");
        return props;
    }

    /// <summary>The loop cut into its corners and straights, in driving order.</summary>
    internal static List<Section> Sections(TrackPath path)
    {
        int n = path.Count;
        // Start at a real change between curved and straight, or the section lying across sample 0
        // would be cut in two. A path without any change keeps 0 and becomes a single section.
        int first = 0;
        for (int i = 0; i < n; i++)
            if ((path.Curvature(i) != 0) != (path.Curvature(i - 1) != 0))
            {
                first = i;
                break;
            }
        var list = new List<Section>();
        int runStart = first;
        // Runs to n inclusive: the last pass has no next sample to compare and only closes the
        // open section, which ends where the first one began.
        for (int k = 1; k <= n; k++)
        {
            int i = first + k;
            bool curved = path.Curvature(runStart) != 0;
            if (k < n && (path.Curvature(i) != 0) == curved) continue;
            float length = path.DistanceAt(i) - path.DistanceAt(runStart);
            // A section over the seam ends at a smaller distance than it starts. On a 1000-unit
            // loop, from 900 to 40 gives -860, and adding the loop length makes it 140.
            if (length < 0) length += path.Length;
            // Long is set for straights over 100 units only, so code testing it need not fear
            // picking up a long corner.
            list.Add(new Section(runStart, i, curved, !curved && length > 100f));
            runStart = i;
        }
        return list;
    }

    private static bool Near(TrackPath path, int i, List<int> marks, int samples)
    {
        int n = path.Count;
        foreach (int m in marks)
        {
            // Distance around the loop, taken the shorter way. With 400 samples, 398 and 3 give d
            // = 395, and the smaller of 395 and 5 is 5, so they count as near within 5 samples.
            int d = Math.Abs(((i - m) % n + n) % n);
            if (Math.Min(d, n - d) <= samples) return true;
        }
        return false;
    }

    /// <summary>
    /// Replaces the path's own height, so props stand on the ground level whatever Y the path point
    /// carries.
    /// </summary>
    private static Vector3 Ground(TrackPath path, int i, float offset) => path.Offset(i, offset) with { Y = Y };

    private static Vector3 OnCircle(Vector3 centre, float radius, float turn)
    {
        // Turn is a fraction of a full circle, so callers spread n items evenly with k / n.
        float a = turn * MathF.Tau;
        return new Vector3(centre.X + MathF.Cos(a) * radius, Y, centre.Z + MathF.Sin(a) * radius);
    }

    // ---- gates ----

    private static void AddGate(StaticBatch batch, EnvironmentMaterials mats, Transform colliders, Transform root, TrackPath path, int i,
        DriftLevelDefinition level, List<int> gates)
    {
        // Gate hands back its direction and banner centre, so the text follows them. The banner is
        // 0.25 thick, and 0.2 towards the approaching driver puts the text 0.075 in front of its
        // face; on the surface itself the two would flicker.
        Gate(batch, mats, colliders, path, i, level.Accent, out var facing, out var bannerCentre);
        Label(root, "Gate Text", level.Name.ToUpperInvariant(), bannerCentre - facing * 0.2f, facing, 0.9f, Color.White);
        gates.Add(i);
    }

    private static void StartBanner(StaticBatch batch, EnvironmentMaterials mats, Transform colliders, Transform root, TrackPath path, int i,
        DriftLevelDefinition level)
    {
        // Unlike AddGate this does not record the sample; Build does that itself.
        Gate(batch, mats, colliders, path, i, level.Accent, out var facing, out var centre);
        // A board hung under the banner carries the target: low enough to read from the start line under the HUD.
        var board = centre - new Vector3(0, 1.45f, 0);
        batch.Box(mats.Structure, board, new Vector3(9f, 1.3f, 0.3f), MathUtil.LookRotation(facing), new Color(0.06f, 0.07f, 0.09f));
        // (facing.Z, 0, -facing.X) is facing turned a quarter in the ground plane, so the two
        // hangers stay 3.5 to each side of the centre whichever way the gate looks.
        foreach (float side in new[] { -3.5f, 3.5f })
            batch.Box(mats.Metal, centre + new Vector3(facing.Z, 0, -facing.X) * side - new Vector3(0, 0.7f, 0), new Vector3(0.06f, 0.5f, 0.06f), Palette.DarkSteel);
        // FormatShown takes the limit as it is. Format would add the running timer's extra second
        // and turn a 60-second level into 01:01.
        string time = LevelClock.FormatShown((int)level.TimeLimit);
        Label(root, "Level Banner", $"LEVEL {level.Number}  ·  {level.Name.ToUpperInvariant()}", centre - facing * 0.2f, facing, 0.95f, Color.White);
        Label(root, "Level Target", string.Format(CultureInfo.InvariantCulture, "{0:N0} PTS IN {1}", level.RequiredPoints, time),
            board - facing * 0.2f, facing, 0.8f, new Color(1f, 0.82f, 0.25f));
    }

    private static void Gate(StaticBatch batch, EnvironmentMaterials mats, Transform colliders, TrackPath path, int i, Color accent,
        out Vector3 facing, out Vector3 bannerCentre)
    {
        facing = path.Tangent(i);
        var rot = MathUtil.LookRotation(facing);
        var centre = path.Point(i) with { Y = 0 };
        // Each post is drawn as a slim shaft on a wider foot, but its collider has the foot's 0.9
        // width over the full height. The banner above has no collider.
        foreach (float side in new[] { -GateHalfWidth, GateHalfWidth })
        {
            var foot = path.Offset(i, side) with { Y = 0 };
            batch.Box(mats.Metal, foot + new Vector3(0, GateHeight * 0.5f, 0), new Vector3(0.45f, GateHeight, 0.45f), rot, Palette.Steel);
            batch.Box(mats.Structure, foot + new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.6f, 0.9f), rot, Palette.Concrete);
            WorldPhysics.StaticBox(colliders, "Gate Post", foot + new Vector3(0, GateHeight * 0.5f, 0), new Vector3(0.9f, GateHeight, 0.9f), rot);
        }
        // The centre lies at 5.2, so the 1.3-high panel spans 4.55 to 5.85 and the white strips at
        // 0.72 cover its upper and lower edges.
        bannerCentre = centre + new Vector3(0, GateHeight - 0.2f, 0);
        batch.Box(mats.Structure, bannerCentre, new Vector3(2 * GateHalfWidth, 1.3f, 0.25f), rot, accent);
        batch.Box(mats.Structure, bannerCentre + new Vector3(0, 0.72f, 0), new Vector3(2 * GateHalfWidth + 0.5f, 0.14f, 0.3f), rot, Palette.KerbWhite);
        batch.Box(mats.Structure, bannerCentre - new Vector3(0, 0.72f, 0), new Vector3(2 * GateHalfWidth + 0.5f, 0.14f, 0.3f), rot, Palette.KerbWhite);
    }

    // Text that reads for a driver looking along facing (a text mesh faces away from its reader).
    private static void Label(Transform root, string name, string text, Vector3 position, Vector3 facing, float size, Color color)
    {
        var o = new SceneObject(name, root);
        o.Transform.Position = position;
        o.Transform.Rotation = MathUtil.LookRotation(facing);
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.Color = color;
        t.CharacterSize = size;
        t.FontSize = 10;
    }

    // ---- corners ----

    private static void CornerFlags(StaticBatch batch, EnvironmentMaterials mats, TrackPath path, Section s, Color accent)
    {
        foreach (int k in new[] { -1, 1 })
        {
            var foot = Ground(path, s.Mid + k * 9, -(DriftParkGround.LaneHalfWidth + 5f));
            batch.Add(mats.Metal, LowPoly.Cylinder, foot + new Vector3(0, 2.2f, 0), new Vector3(0.1f, 4.4f, 0.1f), Palette.Steel);
            // Both flags take the direction at the corner's middle, so they fly parallel. The
            // cloth is 1.5 long and shifted by 0.75, which puts its near edge on the pole.
            var along = path.Tangent(s.Mid);
            batch.Box(mats.Structure, foot + new Vector3(0, 3.7f, 0) + along * 0.75f, new Vector3(0.04f, 1.2f, 1.5f), MathUtil.LookRotation(along), accent);
        }
    }

    private static void OuterWall(StaticBatch batch, EnvironmentMaterials mats, Transform colliders, TrackPath path, Section s)
    {
        // Leaves three samples free at each end of the corner; one of six samples or fewer gets no
        // wall.
        int from = s.From + 3, to = s.To - 3;
        if (to <= from) return;
        float o = WallOffset;
        var profile = new[]
        {
            new Vector2(o, 0f), new Vector2(o + 0.14f, 0.3f), new Vector2(o + 0.22f, 0.85f), new Vector2(o + 0.4f, 0.85f), new Vector2(o + 0.6f, 0f),
        };
        // Face 1 is striped in bands of two samples: i = 4 and 5 are red, 6 and 7 white. Face 0 is
        // dark concrete and the remaining faces plain.
        EnvironmentKit.Sweep(batch, mats.Structure, path, profile, (i, face) => face == 1
            ? (((i >> 1) & 1) == 0 ? Palette.KerbRed : Palette.KerbWhite)
            : face == 0 ? Palette.ConcreteDark : Palette.Concrete, from, to);
        // Centred at 0.3 with a depth of 0.8, the boxes cover the 0.6-wide profile with 0.1 to
        // spare on both sides, which takes up some of the gap between straight chord and curved
        // wall.
        ChordColliders(colliders, path, from, to, o + 0.3f, 0.8f, 1f, "Wall");
    }

    private static void TyreWall(StaticBatch batch, EnvironmentMaterials mats, Transform colliders, TrackPath path, Section s)
    {
        int from = s.From + 2, to = s.To - 2;
        if (to <= from) return;
        for (int i = from; i < to; i++)
        {
            var a = path.Offset(i, TyreWallOffset);
            var b = path.Offset(i + 1, TyreWallOffset);
            // As many 0.62-wide stacks as fit between two samples, at least one. Samples 2 units
            // apart give 3 stacks, at 1/6, 1/2 and 5/6 of the way, so the spacing stays even
            // across samples.
            int stacks = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.62f));
            for (int k = 0; k < stacks; k++)
            {
                var p = Vector3.Lerp(a, b, (k + 0.5f) / stacks) with { Y = 0 };
                for (int h = 0; h < 3; h++)
                {
                    // Only the middle tyre of every third stack within a segment is yellow; adding
                    // i shifts the pattern from one segment to the next.
                    bool painted = h == 1 && ((i + k) % 3) == 0;
                    batch.Add(mats.Structure, LowPoly.Cylinder, p + new Vector3(0, 0.13f + h * 0.25f, 0), new Vector3(0.62f, 0.24f, 0.62f),
                        painted ? Palette.YellowPaint : Palette.TyreBlack);
                }
            }
        }
        ChordColliders(colliders, path, from, to, TyreWallOffset, 0.7f, 0.8f, "Tyre Wall");
    }

    // Boxes along the chords of a curved run, every few samples, so a wall in a bend is solid without a box per metre.
    private static void ChordColliders(Transform colliders, TrackPath path, int from, int to, float offset, float depth, float height, string name)
    {
        const int step = 5;
        for (int a = from; a < to; a += step)
        {
            // The last chord is cut short at the end of the run: 3 to 15 gives boxes for 3-8, 8-13
            // and 13-15.
            int b = Math.Min(a + step, to);
            var pa = path.Offset(a, offset);
            var pb = path.Offset(b, offset);
            var d = pb - pa;
            float len = d.Length();
            // Dividing by the length is why coinciding points are skipped above. The direction
            // becomes the box's long axis, so depth lies across the wall.
            if (len < 0.01f) continue;
            var rot = MathUtil.LookRotation(d / len);
            var centre = ((pa + pb) * 0.5f) with { Y = height * 0.5f };
            // The extra 0.3 makes neighbouring boxes overlap at the joints, where a bend would
            // otherwise open a wedge between them.
            WorldPhysics.StaticBox(colliders, name, centre, new Vector3(depth, height, len + 0.3f), rot);
        }
    }

    // ---- straights ----

    private static readonly Color WaterRed = new(0.85f, 0.12f, 0.1f);
    private static readonly Color WaterWhite = new(0.94f, 0.94f, 0.92f);

    private static void Chicanes(StaticBatch batch, EnvironmentMaterials mats, Transform colliders, TrackPath path, Section s, List<int> gates)
    {
        // Chevrons of water-filled barriers on the outside, pointing back at the lane: close to drift past, not in the way.
        foreach (float at in new[] { 0.2f, 0.5f, 0.8f })
        {
            int i = s.From + (int)(s.Length * at);
            if (Near(path, i, gates, 4)) continue;
            var t = path.Tangent(i);
            var right = path.Right(i);
            for (int k = 0; k < 4; k++)
            {
                float along = (k - 1.5f) * 2.1f;
                // The two middle barriers are nearest the lane, 2.65 from its edge, and the outer
                // two 3.55, which forms a V with its tip towards the lane.
                float side = DriftParkGround.LaneHalfWidth + 2.2f + MathF.Abs(k - 1.5f) * 0.9f;
                var p = path.Point(i) + t * along + right * side;
                p.Y = 0.42f;
                // The first two barriers angle towards the lane and the last two away from it. The
                // 0.45 roughly matches the 0.9 sideways per 2.1 forward between neighbours, so
                // each one lies along its arm of the V; change them together.
                var dir = Vector3.Normalize(t + right * (k < 2 ? -0.45f : 0.45f));
                var rot = MathUtil.LookRotation(dir);
                batch.Box(mats.Structure, p, new Vector3(0.6f, 0.84f, 2f), rot, (k & 1) == 0 ? WaterRed : WaterWhite);
                // A narrower, darker lid. Scaling the colour scales its alpha too, and the added
                // 0.2 or 0.15 brings that back to 1.
                batch.Box(mats.Structure, p + new Vector3(0, 0.44f, 0), new Vector3(0.4f, 0.06f, 1.7f), rot, (k & 1) == 0 ? WaterRed * 0.8f + new Color(0, 0, 0, 0.2f) : WaterWhite * 0.85f + new Color(0, 0, 0, 0.15f));
                WorldPhysics.StaticBox(colliders, "Water Barrier", p, new Vector3(0.6f, 0.84f, 2f), rot);
            }
        }
    }
}
