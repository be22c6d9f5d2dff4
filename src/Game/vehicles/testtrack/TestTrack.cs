using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Splines;
using Halvrick.Pooling;
using VoxelEngine;

namespace Halvrick.Vehicles.TestTrack;

/// <summary>
/// A closed practice track built in code: a long straight with a ramp, a wide sweeper, an S-bend and a
/// hairpin back to the start, on a road laid along its spline, with voxel brick walls across it to
/// plough through when they are asked for. Tests drive on it, and the desktop shows it until real
/// levels exist.
/// </summary>
public sealed class TestTrack
{
    /// <summary>Full width of the drivable track, as the spline carries it.</summary>
    public const float TrackWidth = 14f;

    /// <summary>The spline runs this high above the road: about where a vehicle's origin rides.</summary>
    public const float RideHeight = 0.75f;

    /// <summary>Road beyond the track's edge on either side, so a wide line is not a fall at once.</summary>
    public const float Shoulder = 2f;

    /// <summary>Height of the ramp's lip above the road.</summary>
    public const float RampHeight = 3f;

    /// <summary>The walls' layer: the truck's destruction looks for clusters there, and the ground ray never sees them.</summary>
    public const int WallLayer = 8;

    /// <summary>Edge of one voxel of a wall, world units.</summary>
    public const float WallVoxelSize = 0.25f;

    /// <summary>
    /// A wall's size in voxels: across the whole road with its shoulders, a metre thick, and half as tall
    /// again as the truck, low enough for the chase camera to see the truck come out beyond it.
    /// </summary>
    public const int WallHeightVoxels = 9;

    public const int WallDepthVoxels = 4;

    public static readonly int WallWidthVoxels = (int)MathF.Round((TrackWidth + (2f * Shoulder)) / WallVoxelSize);

    private const float PieceLength = 2f;
    private const float PieceOverlap = 0.2f;
    private const float RoadThickness = 0.6f;

    private static readonly Color32 RoadA = new(70, 74, 86);
    private static readonly Color32 RoadB = new(84, 88, 102);
    private static readonly Color32 KerbRed = new(214, 52, 46);
    private static readonly Color32 KerbWhite = new(240, 240, 236);

    private readonly List<DestructableVoxels> _walls = [];
    private Material? _wallMaterial;

    private TestTrack(GameObject root, SplineContainer spline)
    {
        Root = root;
        Spline = spline;
    }

    public GameObject Root { get; }

    public SplineContainer Spline { get; }

    /// <summary>The road's surface: one static triangle ribbon along the spline.</summary>
    public MeshCollider Road { get; private set; } = null!;

    /// <summary>Where a vehicle starts: on the line at the start, resting on the road.</summary>
    public Vector3 StartPosition => Spline.Evaluate(0f).Position + (Vector3.UnitY * 0.05f);

    /// <summary>The road's surface under the start of the line: where a vehicle whose origin is its ground point stands.</summary>
    public Vector3 StartGround => Spline.Evaluate(0f).Position - (Spline.Evaluate(0f).Up * RideHeight) + (Vector3.UnitY * 0.05f);

    public Quaternion StartRotation => MathX.LookRotation(Spline.Evaluate(0f).Forward);

    /// <summary>Distance along the track at which the ramp starts to climb, and at which its lip is.</summary>
    public (float Start, float Lip) Ramp { get; private set; }

    /// <summary>The walls built so far, in the order they were added.</summary>
    public IReadOnlyList<DestructableVoxels> Walls => _walls;

    /// <summary>
    /// Where the standard walls stand: on the first straight before the ramp, on the straight after its
    /// landing, and in the S-bend. Points near the line; each wall stands where its point projects.
    /// </summary>
    public static IReadOnlyList<Vector3> StandardWallPoints { get; } =
    [
        new(0f, 0f, 30f),
        new(0f, 0f, 110f),
        new(75f, 0f, 48f),
    ];

    /// <summary>The track's control points, the spline running <see cref="RideHeight"/> above the road.</summary>
    public static IReadOnlyList<SplineControlPoint> Points { get; } =
    [
        Point(0f, 0f, 0f),
        Point(0f, 0f, 40f),
        Point(0f, 0f, 62f),
        Point(0f, RampHeight, 76f),
        Point(0f, 0f, 96f),
        Point(0f, 0f, 118f),
        Point(12f, 0f, 142f),
        Point(38f, 0f, 154f),
        Point(62f, 0f, 142f),
        Point(74f, 0f, 116f),
        Point(68f, 0f, 88f),
        Point(80f, 0f, 62f),
        Point(72f, 0f, 34f),
        Point(76f, 0f, 8f),
        Point(64f, 0f, -18f),
        Point(38f, 0f, -32f),
        Point(12f, 0f, -28f),
        Point(0f, 0f, -12f),
    ];

    public static TestTrack Build(World? world = null)
    {
        world ??= World.Current;
        var root = new GameObject("Test track", world: world);
        var spline = root.AddComponent<SplineContainer>();
        spline.Spline = new TrackSpline(Points, closed: true);
        var track = new TestTrack(root, spline);
        track.LayRoad(world);
        track.Ramp = (track.DistanceAt(Points[2].Position), track.DistanceAt(Points[3].Position));
        return track;
    }

    /// <summary>
    /// The stand-in truck on the start line with the authored tuning: the flying record at flag 1, as the
    /// remote default has it, the default record otherwise. It ploughs through the walls; their debris
    /// flies when a pool and a debris template are given.
    /// </summary>
    public VehicleController PlaceTruck(
        Resources resources,
        int flyingControlEnabled = 1,
        bool pulledToTrack = true,
        PoolingSystem? debrisPool = null,
        Template? debrisTemplate = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var config = MoveConfigSet.Load(resources).For(flyingControlEnabled);
        var curves = resources.Load<DrivingCurves>(DrivingCurves.DefaultPath)
            ?? throw new InvalidOperationException($"The driving curves '{DrivingCurves.DefaultPath}' are missing from the content.");
        return TestTrackVehicle.Create(
            config,
            curves,
            pulledToTrack ? Spline : null,
            StartPosition,
            StartRotation,
            Root.World,
            LayerMask.FromLayer(WallLayer),
            debrisPool,
            debrisTemplate);
    }

    /// <summary>The standard walls, each with bricks of its own colours.</summary>
    public IReadOnlyList<DestructableVoxels> AddStandardWalls()
    {
        for (var i = 0; i < StandardWallPoints.Count; i++)
        {
            AddWall(Spline.Project(StandardWallPoints[i]).Distance, seed: i + 1);
        }

        return Walls;
    }

    /// <summary>
    /// A brick wall standing on the road across the track, its near face <paramref name="distance"/>
    /// along the track: one destructible cluster that the truck carves and ploughs through, and that
    /// comes down as a loose body once it has lost half its bricks.
    /// </summary>
    public DestructableVoxels AddWall(float distance, int seed = 1)
    {
        var world = Root.World;
        var sample = Spline.ToWorld(Spline.Spline!.EvaluateAtDistance(distance));
        var rotation = MathX.LookRotation(Flat(sample.Forward), Vector3.UnitY);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var surface = sample.Position - (sample.Up * RideHeight);
        var halfWidth = WallWidthVoxels * WallVoxelSize * 0.5f;

        // Cell (x, y, z) of a grid is drawn over [x - 1, x] on each axis: the grid's origin sits one voxel
        // inside the wall's near bottom left corner.
        var corner = surface - (right * halfWidth);
        var origin = corner + Vector3.Transform(new Vector3(WallVoxelSize), rotation);

        var go = new GameObject($"Wall {_walls.Count + 1}", Root.Transform, world) { Layer = WallLayer };
        go.Transform.SetPositionAndRotation(origin, rotation);
        go.Transform.LocalScale = new Vector3(WallVoxelSize);
        go.AddComponent<CompoundBoxCollider>();
        var container = go.AddComponent<VoxelsContainer>();
        container.Asset = BrickWall.Asset(go.Name, WallWidthVoxels, WallHeightVoxels, WallDepthVoxels, seed);
        container.LoadOnStart = true;
        container.UpdateMeshFilterOnStart = true;
        container.MeshRenderer.SharedMaterial = WallMaterial;
        var wall = go.AddComponent<DestructableVoxels>();
        wall.MakePhysicalOnCollapse = true;
        wall.Random = new RandomSource(seed);
        _walls.Add(wall);
        return wall;
    }

    /// <summary>Where along the track a wall's near face stands.</summary>
    public float DistanceOf(DestructableVoxels wall)
    {
        ArgumentNullException.ThrowIfNull(wall);
        return Spline.Project(WallCentre(wall)).Distance - (WallDepthVoxels * WallVoxelSize * 0.5f);
    }

    /// <summary>The middle of a wall as it was built, world space.</summary>
    public static Vector3 WallCentre(DestructableVoxels wall)
    {
        ArgumentNullException.ThrowIfNull(wall);
        var local = new Vector3(WallWidthVoxels, WallHeightVoxels, WallDepthVoxels) * 0.5f;
        return wall.Transform.TransformPoint(local - Vector3.One);
    }

    /// <summary>How far off the track's centre line a point is, across the track (height left out).</summary>
    public float Offset(Vector3 worldPoint)
    {
        var sample = Spline.Project(worldPoint);
        return MathF.Abs(Vector3.Dot(worldPoint - sample.Position, sample.Right));
    }

    private Material WallMaterial => _wallMaterial ??= new Material(Shader.Lit, "Test track walls");

    private static SplineControlPoint Point(float x, float y, float z) => new(new Vector3(x, y + RideHeight, z), TrackWidth);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private float DistanceAt(Vector3 point) => Spline.Project(point).Distance;

    private void LayRoad(World world)
    {
        var roadObject = new GameObject("Road", Root.Transform, world);
        var roadWidth = TrackWidth + (2f * Shoulder);
        var kerbSize = new Vector3(0.8f, 0.05f, PieceLength);
        Mesh[] kerb = [ColoredBox.Create(kerbSize, KerbRed, "Kerb red"), ColoredBox.Create(kerbSize, KerbWhite, "Kerb white")];
        var material = new Material(Shader.Lit, "Test track");

        var count = (int)MathF.Ceiling(Spline.Length / PieceLength);
        var step = Spline.Length / count;

        // What the wheels touch is one seamless ribbon of triangles: pieces of box would meet in seams
        // that a fast vehicle catches on.
        var vertices = new Vector3[count * 2];
        var indices = new int[count * 6];
        for (var i = 0; i < count; i++)
        {
            var edge = Spline.Evaluate(i * step / Spline.Length);
            var surface = edge.Position - (edge.Up * RideHeight);
            vertices[2 * i] = surface - (edge.Right * (roadWidth * 0.5f));
            vertices[(2 * i) + 1] = surface + (edge.Right * (roadWidth * 0.5f));
            var next = (i + 1) % count;
            indices[6 * i] = 2 * i;
            indices[(6 * i) + 1] = 2 * next;
            indices[(6 * i) + 2] = (2 * i) + 1;
            indices[(6 * i) + 3] = (2 * i) + 1;
            indices[(6 * i) + 4] = 2 * next;
            indices[(6 * i) + 5] = (2 * next) + 1;
        }

        Road = roadObject.AddComponent<MeshCollider>();
        Road.SetMesh(vertices, indices);

        Road.Material = DrivingSurface.Road;

        for (var i = 0; i < count; i++)
        {
            var sample = Spline.Evaluate((i + 0.5f) * step / Spline.Length);
            var surface = sample.Position - (sample.Up * RideHeight);

            // The drawn road is a slab per piece, long enough in a bend to close the wedge at its outer edge.
            var turn = MathX.Angle(Flat(Spline.Evaluate(i * step / Spline.Length).Forward), Flat(Spline.Evaluate((i + 1) * step / Spline.Length).Forward)) * MathX.Deg2Rad;
            var size = new Vector3(roadWidth, RoadThickness, step + PieceOverlap + (roadWidth * 0.5f * turn));
            var piece = new GameObject($"Road {i}", roadObject.Transform, world);
            piece.Transform.SetPositionAndRotation(surface - (sample.Up * ((RoadThickness * 0.5f) + 0.01f)), MathX.LookRotation(sample.Forward, sample.Up));
            piece.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(size, (i / 3) % 2 == 0 ? RoadA : RoadB, "Road");
            piece.AddComponent<MeshRenderer>().Material = material;

            foreach (var side in new[] { -1f, 1f })
            {
                var stripe = new GameObject($"Kerb {i}", piece.Transform, world);
                stripe.Transform.LocalPosition = new Vector3(side * ((TrackWidth * 0.5f) - 0.4f), (RoadThickness * 0.5f) + 0.03f, 0f);
                stripe.AddComponent<MeshFilter>().Mesh = kerb[i % 2];
                stripe.AddComponent<MeshRenderer>().Material = material;
            }
        }
    }
}
