/*
 * Turns a list of control points into a drawn and solid track when the object wakes. Awake makes
 * the spline, hands it to a SplineContainer, samples it into cross-sections and passes these to
 * the road and wall builders, while the ramp builder samples its own stretches; each fills a
 * MeshBuilder with quads between neighbouring sections. BuildPart then makes a child object from a
 * filled builder and notes its mesh in _meshes for OnDestroy. The geometry is built just once, so
 * points, sizes, colours and ramps have to be set before Awake.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Splines;

namespace Halvrick.Core.Levels;

/// <summary>
/// A level's track, authored as the control points of its spline: when the level is made it holds the
/// spline for the driving model and builds the road slab, the kerbed side walls and the jump ramps along
/// it, each drawn and solid, on this object's layer.
/// </summary>
public sealed class LevelTrack : Behaviour
{
    private static readonly PhysicsMaterial Frictionless = new(Friction: 0f);

    private readonly List<Mesh> _meshes = [];

    public List<SplineControlPoint> Points { get; set; } = [];

    public bool Closed { get; set; }

    public float RoadThickness { get; set; } = 1f;

    public float WallHeight { get; set; } = 1.2f;

    public float WallThickness { get; set; } = 0.6f;

    /// <summary>Metres between the cross-sections the geometry is built from.</summary>
    public float SampleSpacing { get; set; } = 1f;

    /// <summary>Length of the road's alternating colour bands, which show the player the speed.</summary>
    public float BandLength { get; set; } = 6f;

    public Color32 RoadColor { get; set; } = new(74, 79, 87);

    public Color32 RoadBandColor { get; set; } = new(84, 89, 97);

    public Color32 LineColor { get; set; } = new(242, 242, 242);

    public Color32 WallColor { get; set; } = new(216, 69, 47);

    public Color32 WallStripeColor { get; set; } = new(242, 242, 242);

    public List<TrackRamp> Ramps { get; set; } = [];

    /// <summary>
    /// Null until Awake has run. It is set even when the points are too few for a road, so a reader
    /// needs to check IsValid as well as null.
    /// </summary>
    public TrackSpline? Spline { get; private set; }

    protected override void Awake()
    {
        Spline = new TrackSpline(Points ?? [], Closed);
        var container = GetComponent<SplineContainer>() ?? GameObject.AddComponent<SplineContainer>();
        // Assigned ahead of the validity check, so the container holds this track's spline even
        // when no road gets built.
        container.Spline = Spline;
        if (!Spline.IsValid)
        {
            Log.Error($"The track of {GameObject.Transform.Root.GameObject.Name} has fewer than two usable points; it has no road");
            return;
        }

        var sections = Sections(Spline, 0f, Spline.Length);
        BuildPart("Road", BuildRoad(sections, out var roadCollider), roadCollider);
        BuildPart("Walls", BuildWalls(sections), null);
        var ramps = BuildRamps(Spline);
        // With no ramps, or with all of them left out, no empty mesh and collider are made.
        if (!ramps.IsEmpty)
        {
            BuildPart("Ramps", ramps, null);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var mesh in _meshes)
        {
            mesh.Dispose();
        }

        // The list is cleared so that no disposed mesh stays within reach.
        _meshes.Clear();
    }

    /// <summary>
    /// Samples the spline evenly with both ends included. At least two sections come back, which
    /// the builders need for their end faces and for dividing by Count - 1. The count is rounded
    /// up, so a step is never longer than the spacing: 10.5 m at 1 m gives 11 steps of about 0.95 m
    /// and 12 samples.
    /// </summary>
    private List<SplineSample> Sections(TrackSpline spline, float from, float to)
    {
        // A spacing of 0.05 m or less, zero and negatives included, becomes 1 m; this avoids a
        // division by zero and a flood of tiny sections.
        var spacing = SampleSpacing > 0.05f ? SampleSpacing : 1f;
        var samples = new List<SplineSample>();
        var count = Math.Max(1, (int)MathF.Ceiling((to - from) / spacing));
        for (var i = 0; i <= count; i++)
        {
            samples.Add(spline.EvaluateAtDistance(from + ((to - from) * i / count)));
        }

        return samples;
    }

    /// <summary>
    /// Joins each pair of sections with a top, an underside and two sides, then shuts the slab with
    /// a face at either end.
    /// </summary>
    private MeshBuilder BuildRoad(List<SplineSample> sections, out MeshBuilder collider)
    {
        var road = new MeshBuilder();
        var down = MathF.Max(0.1f, RoadThickness);
        for (var i = 0; i + 1 < sections.Count; i++)
        {
            var s0 = sections[i];
            var s1 = sections[i + 1];
            var (l0, r0) = Edges(s0, 0f);
            var (l1, r1) = Edges(s1, 0f);
            // Even bands take RoadColor, odd ones RoadBandColor: with 6 m bands a section at 7 m
            // falls in band 1 and one at 13 m in band 2. A quad has one colour, so a band can
            // change only where a section starts. The 0.5 m floor keeps a zero BandLength from
            // dividing by zero.
            var band = (int)(s0.Distance / MathF.Max(0.5f, BandLength)) % 2 == 0 ? RoadColor : RoadBandColor;
            road.AddQuad(l0, r0, r1, l1, s0.Up, band);
            road.AddQuad(l0 - (s0.Up * down), r0 - (s0.Up * down), r1 - (s1.Up * down), l1 - (s1.Up * down), -s0.Up, RoadColor);
            road.AddQuad(l0, l1, l1 - (s1.Up * down), l0 - (s0.Up * down), -s0.Right, RoadColor);
            road.AddQuad(r0, r1, r1 - (s1.Up * down), r0 - (s0.Up * down), s0.Right, RoadColor);
        }

        var first = sections[0];
        var last = sections[^1];
        var (fl, fr) = Edges(first, 0f);
        road.AddQuad(fl, fr, fr - (first.Up * down), fl - (first.Up * down), -first.Forward, RoadColor);
        var (ll, lr) = Edges(last, 0f);
        road.AddQuad(ll, lr, lr - (last.Up * down), ll - (last.Up * down), last.Forward, RoadColor);

        // The painted centre line is only drawn; the collider is the slab alone.
        collider = new MeshBuilder();
        // The copy must be taken before the loop below adds the dashes to the road, or they would
        // become solid too.
        collider.Append(road);
        for (var i = 0; i + 1 < sections.Count; i++)
        {
            var s0 = sections[i];
            var s1 = sections[i + 1];
            // Sections starting in the first 3 m are painted, those in the next 3 m left bare, and
            // so on.
            if ((int)(s0.Distance / 3f) % 2 != 0)
            {
                continue;
            }

            // Lifted 3 cm along the section's up, so the paint does not share a plane with the
            // road and flicker against it.
            var lift0 = s0.Up * 0.03f;
            var lift1 = s1.Up * 0.03f;
            road.AddQuad(s0.Position - (s0.Right * 0.15f) + lift0, s0.Position + (s0.Right * 0.15f) + lift0, s1.Position + (s1.Right * 0.15f) + lift1, s1.Position - (s1.Right * 0.15f) + lift1, s0.Up, LineColor);
        }

        return road;
    }

    private MeshBuilder BuildWalls(List<SplineSample> sections)
    {
        var walls = new MeshBuilder();
        var height = MathF.Max(0.1f, WallHeight);
        var thickness = MathF.Max(0.05f, WallThickness);
        for (var i = 0; i + 1 < sections.Count; i++)
        {
            var s0 = sections[i];
            var s1 = sections[i + 1];
            // Colours go by section index, two sections of each in turn, so the stripes grow with
            // SampleSpacing and not with BandLength.
            var colour = i % 4 < 2 ? WallColor : WallStripeColor;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The inner face stands on the road's edge and the thickness goes outward, so
                // walls take no width from the road: at 10 m wide and 0.6 m thick they run from 5
                // m to 5.6 m off the centre.
                var in0 = s0.Position + (s0.Right * (side * s0.Width * 0.5f));
                var in1 = s1.Position + (s1.Right * (side * s1.Width * 0.5f));
                var out0 = in0 + (s0.Right * (side * thickness));
                var out1 = in1 + (s1.Right * (side * thickness));
                var up0 = s0.Up * height;
                var up1 = s1.Up * height;
                walls.AddQuad(in0, in1, in1 + up1, in0 + up0, s0.Right * -side, colour);
                walls.AddQuad(out0, out1, out1 + up1, out0 + up0, s0.Right * side, colour);
                walls.AddQuad(in0 + up0, in1 + up1, out1 + up1, out0 + up0, s0.Up, colour);
            }
        }

        return walls;
    }

    /// <summary>
    /// Builds every usable ramp into one shared mesh; null ramps and those without length or height
    /// are passed over silently.
    /// </summary>
    private MeshBuilder BuildRamps(TrackSpline spline)
    {
        var ramps = new MeshBuilder();
        foreach (var ramp in Ramps ?? [])
        {
            if (ramp is null || ramp.Length <= 0f || ramp.Height <= 0f)
            {
                continue;
            }

            // Both ends are clamped to the track and do not wrap round, even on a closed one. A
            // ramp cut short still climbs to its full height: 4 m long at 98 m on a 100 m track,
            // it has 2 m to rise in and is twice as steep.
            var from = Math.Clamp(ramp.Distance, 0f, spline.Length);
            var to = Math.Clamp(ramp.Distance + ramp.Length, 0f, spline.Length);
            // Catches ramps beyond the track, whose two ends clamp to the same point, and also any
            // ramp shorter than half a metre.
            if (to - from < 0.5f)
            {
                Log.Warning($"The ramp at {ramp.Distance} m lies off the track of {GameObject.Transform.Root.GameObject.Name}; it is left out");
                continue;
            }

            var sections = Sections(spline, from, to);
            var half = Math.Clamp(ramp.WidthFraction, 0.1f, 1f) * 0.5f;
            for (var i = 0; i + 1 < sections.Count; i++)
            {
                var s0 = sections[i];
                var s1 = sections[i + 1];
                // Height grows evenly by section, from zero at the start to full at the last: five
                // sections and a 1 m ramp give 0, 0.25, 0.5, 0.75 and 1.
                var h0 = ramp.Height * i / (sections.Count - 1);
                var h1 = ramp.Height * (i + 1) / (sections.Count - 1);
                var l0 = s0.Position - (s0.Right * (s0.Width * half));
                var r0 = s0.Position + (s0.Right * (s0.Width * half));
                var l1 = s1.Position - (s1.Right * (s1.Width * half));
                var r1 = s1.Position + (s1.Right * (s1.Width * half));
                var t0 = s0.Up * h0;
                var t1 = s1.Up * h1;
                // A rising slope faces up and back towards the oncoming vehicle, hence up minus
                // forward as the outward direction.
                ramps.AddQuad(l0 + t0, r0 + t0, r1 + t1, l1 + t1, s0.Up - s0.Forward, ramp.Color);
                ramps.AddQuad(l0, l1, l1 + t1, l0 + t0, -s0.Right, ramp.Color);
                ramps.AddQuad(r0, r1, r1 + t1, r0 + t0, s0.Right, ramp.Color);
            }

            // The ramp ends in an upright face at full height, the edge a vehicle jumps from.
            var end = sections[^1];
            var el = end.Position - (end.Right * (end.Width * half));
            var er = end.Position + (end.Right * (end.Width * half));
            ramps.AddQuad(el, er, er + (end.Up * ramp.Height), el + (end.Up * ramp.Height), end.Forward, ramp.Color);
        }

        return ramps;
    }

    private static (Vector3 Left, Vector3 Right) Edges(SplineSample s, float lift)
    {
        var half = s.Right * (s.Width * 0.5f);
        var up = s.Up * lift;
        return (s.Position - half + up, s.Position + half + up);
    }

    /// <summary>
    /// Makes one child object from the geometry. Without a separate collider the drawn faces are
    /// the solid ones too, as for walls and ramps.
    /// </summary>
    private void BuildPart(string name, MeshBuilder geometry, MeshBuilder? collider)
    {
        var part = new GameObject(name, Transform, World) { Layer = GameObject.Layer };
        var mesh = geometry.ToMesh($"{GameObject.Transform.Root.GameObject.Name} {name}");
        // The mesh belongs to this behaviour from here on; one left out of the list would not be
        // disposed in OnDestroy.
        _meshes.Add(mesh);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = new Material(Shader.Lit, name);
        var solid = collider ?? geometry;
        var body = part.AddComponent<MeshCollider>();
        body.SetMesh(solid.ColliderVertices(), solid.ColliderIndices());

        // Grip is the driving model's business: friction of the road would hold the vehicle's slick
        // wheels to a crawl, and of the walls would brake a vehicle that grazes them.
        body.Material = Frictionless;
    }
}
