using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Game.Tests.Voxel.Jobs;
using Halvrick.Vehicles.TestTrack;

namespace Game.Tests.Vehicles.Tracks;

/// <summary>The truck through a wall of the test track, seen by the game's chase camera in a real window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WallSmashDisplayTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void Through_the_chase_camera_the_wall_shows_the_way_carved_through_it_the_debris_in_its_colours_and_the_truck_beyond()
    {
        var shot = fixture.Run(platform =>
        {
            using var rig = new StageRig(platform);

            // Full throttle into the first wall, on until the truck's tail is three metres clear of it.
            var clear = rig.FirstWallFarFace + 3f;
            Assert.True(rig.DriveUntil(() => rig.Tail > clear, 6f), "the truck never got through the first wall");
            var withDebris = platform.CaptureFrame()!;

            // The same instant without the debris drawn, so what the wall itself shows can be told from what flies in front of it.
            var systems = rig.World.Scenes.FindAll<ParticleSystem>();
            Assert.Contains(systems, s => s.ParticleCount > 0);
            foreach (var system in systems)
            {
                system.Renderer.Enabled = false;
            }

            rig.World.StepSettled(0.0001f);
            var camera = rig.Stage.MainCamera;
            return new Shot(withDebris, platform.CaptureFrame()!, camera, rig);
        });
        Screenshots.Keep(shot.WithDebris, "test_track_wall_smash");
        Screenshots.Keep(shot.WithoutDebris, "test_track_wall_smash_without_debris");

        // Where the wall's near face was carved away the picture shows what lies beyond; where it stands, bricks.
        var (open, openSeen) = shot.Carved.Aggregate((0, 0), (n, p) => shot.Pixel(p) is { } c ? (n.Item1 + (IsWall(c) ? 0 : 1), n.Item2 + 1) : n);
        var (standing, standingSeen) = shot.Standing.Aggregate((0, 0), (n, p) => shot.Pixel(p) is { } c ? (n.Item1 + (IsWall(c) ? 1 : 0), n.Item2 + 1) : n);
        Assert.True(openSeen >= 20 && open >= 0.8f * openSeen, $"{open} of {openSeen} carved points show no wall");
        Assert.True(standingSeen >= 100 && standing >= 0.9f * standingSeen, $"{standing} of {standingSeen} standing points show the wall");

        // Debris: brick colours drawn only while the particles are.
        var debris = new int[BrickWall.Palette.Count];
        for (var y = 0; y < shot.WithDebris.Height; y++)
        {
            for (var x = 0; x < shot.WithDebris.Width; x++)
            {
                if (Brick(At(shot.WithDebris, x, y)) is var brick and >= 0 && Brick(At(shot.WithoutDebris, x, y)) < 0)
                {
                    debris[brick]++;
                }
            }
        }

        Assert.True(debris.Sum() > 400, $"only {debris.Sum()} pixels of debris");
        Assert.True(debris.Count(n => n > 20) >= 4, $"the debris shows only the colours {string.Join(", ", debris)}");

        // Beyond the wall, the truck's paint where its body is.
        Assert.True(shot.TruckPixels.Count(IsPaint) >= 0.7f * shot.TruckPixels.Length, $"the truck's body shows {string.Join(" ", shot.TruckPixels)}");
    }

    private static Color32 At(ImageRgba image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        return new Color32(r, g, b);
    }

    private static bool IsWall(Color32 c) => Brick(c) >= 0 || IsMortar(c);

    /// <summary>The palette entry whose hue a pixel shows, or -1: lit or shaded, a brick keeps its hue.</summary>
    private static int Brick(Color32 c)
    {
        var (hue, saturation, value) = Hsv(c);
        if (saturation < 0.4f || value < 0.25f)
        {
            return -1;
        }

        var best = -1;
        var bestDistance = 12f;
        for (var i = 0; i < BrickWall.Palette.Count; i++)
        {
            var d = MathF.Abs(hue - Hsv(BrickWall.Palette[i]).Hue) % 360f;
            d = d > 180f ? 360f - d : d;
            if (d < bestDistance)
            {
                (best, bestDistance) = (i, d);
            }
        }

        return best;
    }

    // Pale and never bluer than it is red: the sky beyond is pale too, but blue.
    private static bool IsMortar(Color32 c) => Hsv(c).Saturation < 0.2f && c.R > 140 && c.B <= c.R + 4;

    // The monster truck's red body.
    private static bool IsPaint(Color32 c) => Hsv(c) is { Saturation: > 0.55f, Value: > 0.4f } hsv && (hsv.Hue < 18f || hsv.Hue > 345f);

    private static (float Hue, float Saturation, float Value) Hsv(Color32 c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var delta = max - MathF.Min(r, MathF.Min(g, b));
        if (delta <= 0f)
        {
            return (0f, 0f, max);
        }

        var hue = max == r ? 60f * ((g - b) / delta) : max == g ? 60f * (((b - r) / delta) + 2f) : 60f * (((r - g) / delta) + 4f);
        return (hue < 0f ? hue + 360f : hue, delta / max, max);
    }

    /// <summary>Both pictures of one instant with the world points a test looks at, already projected.</summary>
    private sealed class Shot
    {
        public Shot(ImageRgba withDebris, ImageRgba withoutDebris, Camera camera, StageRig rig)
        {
            WithDebris = withDebris;
            WithoutDebris = withoutDebris;
            var wall = rig.FirstWall;
            var carved = new List<Vector2>();
            var standing = new List<Vector2>();

            // The centre of each cell's near face, where the wall's surface is (or was), away from the
            // hole's edges: seen at a slant, a point at an edge falls on the side of the cut.
            var grid = wall.Voxels;
            bool IsCarved(int x, int y) => grid[x, y, 0] == 0;
            for (var y = 0; y < grid.SizeY; y++)
            {
                for (var x = 2; x < grid.SizeX - 2; x++)
                {
                    var inside = Enumerable.Range(x - 2, 5).All(n => IsCarved(n, y) == IsCarved(x, y));
                    var point = wall.Transform.TransformPoint(new Vector3(x - 0.5f, y - 0.5f, -1f));
                    if (inside && Project(camera, point) is { } p)
                    {
                        (IsCarved(x, y) ? carved : standing).Add(p);
                    }
                }
            }

            Carved = [.. carved];
            Standing = [.. standing];
            var (min, max) = rig.Stage.VehicleBounds;
            var cabin = rig.Truck.Transform.TransformPoint(new Vector3((min.X + max.X) * 0.5f, max.Y * 0.7f, (min.Z + max.Z) * 0.5f));
            TruckPixels = [.. new[] { Vector2.Zero, new(-3f, 0f), new(3f, 0f), new(0f, -2f), new(0f, 2f) }
                .Select(o => Project(camera, cabin) is { } p ? Pixel(p + o) : null)
                .OfType<Color32>()];
        }

        public ImageRgba WithDebris { get; }

        public ImageRgba WithoutDebris { get; }

        public Vector2[] Carved { get; }

        public Vector2[] Standing { get; }

        public Color32[] TruckPixels { get; }

        /// <summary>The picture without debris at a point, or null outside it.</summary>
        public Color32? Pixel(Vector2 p)
        {
            var (x, y) = ((int)p.X, (int)p.Y);
            if (x < 0 || y < 0 || x >= WithoutDebris.Width || y >= WithoutDebris.Height)
            {
                return null;
            }

            return At(WithoutDebris, x, y);
        }

        private Vector2? Project(Camera camera, Vector3 world)
        {
            var v = camera.WorldToViewportPoint(world);
            return v.Z <= 0f ? null : new Vector2(v.X * WithoutDebris.Width, (1f - v.Y) * WithoutDebris.Height);
        }
    }
}
