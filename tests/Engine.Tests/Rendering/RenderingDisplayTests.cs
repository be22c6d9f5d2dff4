/*
 * Draws small scenes through a real display platform and judges the captured pixels. Each test
 * hands fixture.Run a callback that makes a World on the platform, calls Scene for the common
 * camera, sun and flat sky, adds its own objects, steps a few frames and captures an image; the
 * assertions then work on the returned images. Several tests draw the same view in two ways, one
 * World after the other, and compare the pictures. Tolerances are given per colour channel or as a
 * share of pixels, except where two ways of writing debris must agree exactly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

[Collection(DisplayCollection.Name)]
public sealed class RenderingDisplayTests(DisplayFixture fixture)
{
    /// <summary>
    /// Mostly green, about (51, 204, 102), so that it stands apart from the red, blue and magenta
    /// objects drawn over it.
    /// </summary>
    private static readonly ColorF Sky = new(0.2f, 0.8f, 0.4f);

    [DisplayFact]
    public void A_lit_mesh_shows_its_colour_in_the_middle_on_the_right_side_and_the_sky_shows_at_a_corner()
    {
        var image = fixture.Run(platform =>
        {
            using var world = new World(platform);
            Scene(world);
            Box(world, Vector3.Zero, new Color32(230, 30, 30), 2f);
            Box(world, new Vector3(4f, 0f, 0f), new Color32(30, 30, 230), 1.5f);
            world.Frames(3);
            return platform.CaptureFrame()!;
        });

        var (r, g, b, _) = image[image.Width / 2, image.Height / 2];
        // The box is lit, so its shade depends on the sun and ambient light; the bounds ask only
        // for a clearly dominant red.
        Assert.True(r > 120 && g < 60 && b < 60, $"Centre is ({r}, {g}, {b})");
        // Our +x is to the right: a mirror mistake in the backend would put the blue box on the left.
        var right = image[(image.Width / 2) + (image.Width / 5), image.Height / 2];
        Assert.True(right.B > 120 && right.R < 60, $"Right of centre is ({right.R}, {right.G}, {right.B})");
        AssertNear(Sky.ToColor32(), image[3, 3]);
    }

    /// <summary>
    /// With no playback, no emission rate, no shape and no speed, the only particles are the five
    /// from Emit, all resting at the origin. At size 3 they cover the middle of the image, and the
    /// unlit material lets their colour through unshaded, so it can be compared closely.
    /// </summary>
    [DisplayFact]
    public void A_particle_burst_shows_its_colour()
    {
        var image = fixture.Run(platform =>
        {
            using var world = new World(platform);
            Scene(world);
            var ps = new GameObject("Burst").AddComponent<ParticleSystem>();
            ps.Main.PlayOnAwake = false;
            ps.Main.StartSpeed = 0f;
            ps.Main.StartSize = 3f;
            ps.Main.StartColor = new Color32(255, 210, 0);
            ps.Shape.Enabled = false;
            ps.Emission.RateOverTime = 0f;
            ps.Renderer.Material = new Material(Shader.Unlit, "Sparks");
            ps.Emit(5);
            world.Frames(2);
            return platform.CaptureFrame()!;
        });

        AssertNear(new Color32(255, 210, 0), image[image.Width / 2, image.Height / 2]);
        AssertNear(Sky.ToColor32(), image[image.Width - 3, image.Height - 3]);
    }

    /// <summary>
    /// Compares one debris cube with a mesh cube of the same size, colour and rotation, drawn in
    /// separate worlds on the same platform. Position, size and Euler angles must stay equal in
    /// both branches, or the pixel comparison means nothing.
    /// </summary>
    [DisplayFact]
    public void A_lit_debris_cube_shows_the_faces_and_light_of_a_mesh_cube_in_its_place()
    {
        var rotation = new Vector3(25f, 40f, 10f);
        var color = new Color32(60, 200, 90);
        var (debris, mesh) = fixture.Run(platform =>
        {
            ImageRgba Draw(bool asDebris)
            {
                using var world = new World(platform);
                Scene(world);
                if (asDebris)
                {
                    var ps = new GameObject("Debris", world: world).AddComponent<ParticleSystem>();
                    ps.Main.PlayOnAwake = false;
                    ps.Main.StartSpeed = 0f;
                    ps.Main.StartLifetime = 100f;
                    // Exactly the 2999 hidden cubes plus the one under test; a lower limit would
                    // leave no room for the last.
                    ps.Main.MaxParticles = 3000;
                    ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
                    ps.Shape.Enabled = false;
                    ps.Emission.RateOverTime = 0f;

                    // Thousands of cubes hidden inside it first, so that it is written in a later block of the
                    // frame's cubes than the first.
                    ps.Emit(new EmitParams { Position = Vector3.Zero, StartSize = 1f, StartColor = new Color32(255, 0, 255) }, 2999);
                    // Size 3 hides the unit cubes whatever its rotation: their corners reach 0.87
                    // from the centre, while its faces are 1.5 away.
                    ps.Emit(new EmitParams { Position = Vector3.Zero, StartSize = 3f, Rotation3D = rotation, StartColor = color }, 1);
                }
                else
                {
                    var box = Box(world, Vector3.Zero, color, 3f);
                    box.Transform.Rotation = MathX.Euler(rotation);
                }

                world.Frames(2);
                return platform.CaptureFrame()!;
            }

            return (Draw(asDebris: true), Draw(asDebris: false));
        });

        // Three faces in sight, each in its own light: every pixel as the mesh draws it, but along the edges.
        var off = 0;
        // Collects the distinct colours of the mesh image. Sky and three differently lit faces
        // make at least four; fewer would mean that the scene does not test the lighting of
        // separate faces.
        var lights = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < mesh.Height; y++)
        {
            for (var x = 0; x < mesh.Width; x++)
            {
                var (r, g, b, _) = debris[x, y];
                var m = mesh[x, y];
                // The largest difference of the three channels decides, so a pixel counts once
                // however many channels are off. Up to 3 steps out of 255 pass as rounding.
                if (Math.Max(Math.Abs(r - m.R), Math.Max(Math.Abs(g - m.G), Math.Abs(b - m.B))) > 3)
                {
                    off++;
                }

                lights.Add((m.R, m.G, m.B));
            }
        }

        // Allows half a percent of the image for edge pixels: at 1280 × 720 that is fewer than
        // 4608.
        Assert.True(off < mesh.Width * mesh.Height / 200, $"{off} pixels differ");
        Assert.True(lights.Count >= 4, "the mesh cube shows three lit faces over the sky");
    }

    [DisplayFact]
    public void Each_fog_mode_lays_its_share_of_fog_over_a_mesh_by_its_distance()
    {
        // The box's front face is 9 from the eye; each row's fog leaves half of its colour there.
        (FogMode Mode, float End, float Density)[] rows =
        [
            (FogMode.Linear, 18f, 0f),
            (FogMode.Exponential, 0f, MathF.Log(2f) / 9f),
            (FogMode.ExponentialSquared, 0f, MathF.Sqrt(MathF.Log(2f)) / 9f),
        ];
        // ToList makes the lazy Select run here, inside the callback. Without it the worlds would
        // be created and drawn only when the images are first read, outside fixture.Run.
        var images = fixture.Run(platform => rows.Select(row =>
        {
            using var world = new World(platform);
            Scene(world);
            var settings = RenderModule.Of(world).Settings;
            // Must come after Scene, which switches fog off.
            settings.Fog = true;
            settings.FogMode = row.Mode;
            settings.FogColor = new ColorF(0f, 0f, 1f);
            settings.FogStartDistance = 0f;
            settings.FogEndDistance = row.End;
            // At distance 9 the linear row gives 9 / 18 = 0.5. The exponential one gives exp(-9 ×
            // ln 2 / 9) = 0.5, and the squared one exp(-(9 × √(ln 2) / 9)²) = 0.5. Moving the
            // camera or resizing the box changes the 9 and so breaks these densities.
            settings.FogDensity = row.Density;
            // Unlit, so that the face is pure red before the fog and nothing but the fog changes
            // it.
            Box(world, Vector3.Zero, new Color32(255, 0, 0), 2f).GetComponent<MeshRenderer>()!.Material = new Material(Shader.Unlit, "Plain");
            world.Frames(2);
            return platform.CaptureFrame()!;
        }).ToList());

        for (var i = 0; i < rows.Length; i++)
        {
            // Half red and half blue fog is about 128 in both channels, with no green.
            var (r, g, b, _) = images[i][images[i].Width / 2, images[i].Height / 2];
            Assert.True(Math.Abs(r - 128) <= 6 && g <= 6 && Math.Abs(b - 128) <= 6, $"{rows[i].Mode}: the middle is ({r}, {g}, {b})");
        }
    }

    [DisplayFact]
    public void Debris_written_ahead_on_its_own_thread_is_drawn_pixel_for_pixel_as_debris_written_where_it_is_drawn()
    {
        var (ahead, inPlace) = fixture.Run(platform =>
        {
            ImageRgba Draw(bool writtenAhead)
            {
                // A static switch shared by all renderers, so it is set before the world draws
                // anything and put back in the finally block.
                Engine.Backend.Raylib.RaylibRenderer3D.WritesDebrisAhead = writtenAhead;
                try
                {
                    using var world = new World(platform);
                    Scene(world);
                    var ps = new GameObject("Debris", world: world).AddComponent<ParticleSystem>();
                    ps.Main.PlayOnAwake = false;
                    ps.Main.StartSpeed = 0f;
                    ps.Main.StartLifetime = 100f;
                    ps.Main.MaxParticles = 5000;
                    ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
                    ps.Shape.Enabled = false;
                    ps.Emission.RateOverTime = 0f;

                    // Thousands, so that they fill several blocks of cubes and of single faces, near and far.
                    var random = new Random(5);
                    // The seed is fixed and the random calls come in the same order in both runs,
                    // so both draw the same 5000 cubes. They lie 10 to 70 in front of the eye,
                    // with edges from 0.05 to 0.35.
                    for (var i = 0; i < 5000; i++)
                    {
                        var at = new Vector3((random.NextSingle() * 12f) - 6f, (random.NextSingle() * 8f) - 4f, random.NextSingle() * 60f);
                        var rotation = new Vector3(random.NextSingle() * 360f, random.NextSingle() * 360f, 0f);
                        var color = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
                        ps.Emit(new EmitParams { Position = at, StartSize = 0.05f + (random.NextSingle() * 0.3f), Rotation3D = rotation, StartColor = color }, 1);
                    }

                    world.Frames(2);
                    return platform.CaptureFrame()!;
                }
                finally
                {
                    // Runs even when drawing throws, so that a failure here does not leave later
                    // tests with the switch off.
                    Engine.Backend.Raylib.RaylibRenderer3D.WritesDebrisAhead = true;
                }
            }

            return (Draw(writtenAhead: true), Draw(writtenAhead: false));
        });

        // Compared byte for byte with no tolerance: the two ways may differ in when the data is
        // written, not in what is drawn.
        Assert.Equal(inPlace.Pixels, ahead.Pixels);
        // Guards against two equal but empty pictures. Pixels holds four bytes each, and at least
        // one must differ from the first pixel in red, green or blue.
        Assert.Contains(ahead.Pixels.Chunk(4), p => p[0] != ahead.Pixels[0] || p[1] != ahead.Pixels[1] || p[2] != ahead.Pixels[2]);
    }

    /// <summary>
    /// Cubes this small may fall between pixel centres, so single pixels cannot be matched; the
    /// test compares how many pixels are covered in total.
    /// </summary>
    [DisplayFact]
    public void Debris_cubes_of_a_pixel_or_two_cover_about_the_pixels_mesh_cubes_cover_in_their_places()
    {
        var color = new Color32(230, 60, 200);
        var (debris, mesh) = fixture.Run(platform =>
        {
            // About 1.5 pixels along an edge, whatever the window's height, at a distance of 20.
            var size = 1.5f * 20f * 2f * MathF.Tan(30f * MathX.Deg2Rad) / platform.ScreenHeight;
            ImageRgba Draw(bool asDebris)
            {
                using var world = new World(platform);
                Scene(world);
                // The size above uses the tangent of 30 degrees, half of this angle, so the two
                // must change together. At distance 20 the view is 2 × 20 × tan 30° = 23.1 high;
                // in a window of 720 rows a pixel is 0.032 and a cube edge 0.048.
                Camera.GetMain(world)!.FieldOfView = 60f;
                var ps = new GameObject("Debris", world: world).AddComponent<ParticleSystem>();
                ps.Main.PlayOnAwake = false;
                ps.Main.StartSpeed = 0f;
                ps.Main.StartLifetime = 100f;
                ps.Main.MaxParticles = 200;
                ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
                ps.Shape.Enabled = false;
                ps.Emission.RateOverTime = 0f;
                // 10 columns by 8 rows, 80 cubes in all, with gaps of over a unit so that they do
                // not overlap. They stand at z 10, which is 20 from the eye, as the size assumes.
                for (var x = -5; x < 5; x++)
                {
                    for (var y = -4; y < 4; y++)
                    {
                        var at = new Vector3(x * 1.3f, y * 1.1f, 10f);
                        var rotation = new Vector3(17f * x, 29f * y, 5f);
                        if (asDebris)
                        {
                            ps.Emit(new EmitParams { Position = at, StartSize = size, Rotation3D = rotation, StartColor = color }, 1);
                        }
                        else
                        {
                            // Here the particle system stays in the scene but emits nothing, so
                            // the boxes are all there is to see.
                            Box(world, at, color, size).Transform.Rotation = MathX.Euler(rotation);
                        }
                    }
                }

                world.Frames(2);
                return platform.CaptureFrame()!;
            }

            return (Draw(asDebris: true), Draw(asDebris: false));
        });

        static int Covered(ImageRgba image)
        {
            var sky = Sky.ToColor32();
            var covered = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var p = image[x, y];
                    // Sky has a green of 204 and the cubes one of 60, so green alone tells them
                    // apart. The margin of 40 keeps small deviations of the sky from counting.
                    covered += Math.Abs(p.G - sky.G) > 40 ? 1 : 0;
                }
            }

            return covered;
        }

        var (fromDebris, fromMesh) = (Covered(debris), Covered(mesh));
        // Without this floor, two nearly empty images could pass the ratio below.
        Assert.True(fromMesh > 40, $"the mesh cubes cover {fromMesh} pixels");
        // If the mesh cubes cover 100 pixels, the debris may cover 50 to 150.
        Assert.True(fromDebris >= fromMesh * 0.5 && fromDebris <= fromMesh * 1.5, $"the debris covers {fromDebris} pixels where the mesh cubes cover {fromMesh}");
    }

    /// <summary>
    /// The segment ends at the centre of the image. Samples are taken a tenth of the width to
    /// either side of that end, which keeps them off the end itself, and one above the beam shows
    /// that its width is bounded.
    /// </summary>
    [DisplayFact]
    public void A_two_point_beam_is_drawn_in_its_colour_along_its_segment_only()
    {
        var image = fixture.Run(platform =>
        {
            using var world = new World(platform);
            Scene(world);
            var beam = new GameObject("Ray").AddComponent<LineRenderer>();
            beam.StartWidth = beam.EndWidth = 0.6f;
            beam.StartColor = beam.EndColor = new ColorF(1f, 0.1f, 0.1f);
            beam.Material = new Material(Shader.Unlit, "Beam");
            beam.SetLine(new Vector3(-3f, 0f, 0f), new Vector3(0f, 0f, 0f));
            world.Frames(2);
            return platform.CaptureFrame()!;
        });

        // The beam runs from the left up to the middle: on it left of centre, sky to the right and above.
        var (r, g, b, _) = image[(image.Width / 2) - (image.Width / 10), image.Height / 2];
        Assert.True(r > 200 && g < 80 && b < 80, $"On the beam ({r}, {g}, {b})");
        AssertNear(Sky.ToColor32(), image[(image.Width / 2) + (image.Width / 10), image.Height / 2]);
        AssertNear(Sky.ToColor32(), image[(image.Width / 2) - (image.Width / 10), (image.Height / 2) - (image.Height / 8)]);
    }

    /// <summary>
    /// A scale of -1 in x reverses the winding of the triangles. If culling did not follow, the
    /// near faces would be dropped and the inner sides of the far ones would show, in another
    /// light.
    /// </summary>
    [DisplayFact]
    public void A_mesh_mirrored_by_a_negative_scale_shows_its_outer_faces_as_unmirrored()
    {
        var color = new Color32(200, 120, 40);
        var (mirrored, plain) = fixture.Run(platform =>
        {
            ImageRgba Draw(float scaleX)
            {
                using var world = new World(platform);
                Scene(world);
                // Mirrored in x a cube is the same cube; only the winding of its faces turns round.
                Box(world, Vector3.Zero, color, 3f).Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
                world.Frames(2);
                return platform.CaptureFrame()!;
            }

            return (Draw(-1f), Draw(1f));
        });

        // The var pattern matches any tuple, so it only unpacks the pixel into a Color32; the
        // default branch is not taken.
        AssertNear(plain[plain.Width / 2, plain.Height / 2] is var (r, g, b, _) ? new Color32(r, g, b) : default, mirrored[mirrored.Width / 2, mirrored.Height / 2]);
        var off = 0;
        // Steps of two in both directions read a quarter of the pixels, which is why the limit
        // below divides by 4 before taking half a percent.
        for (var y = 0; y < plain.Height; y += 2)
        {
            for (var x = 0; x < plain.Width; x += 2)
            {
                var (pr, pg, pb, _) = plain[x, y];
                var m = mirrored[x, y];
                off += Math.Max(Math.Abs(pr - m.R), Math.Max(Math.Abs(pg - m.G), Math.Abs(pb - m.B))) > 3 ? 1 : 0;
            }
        }

        Assert.True(off < plain.Width * plain.Height / 4 / 200, $"{off} pixels differ");
    }

    /// <summary>
    /// Moves the offset of one material between frames of the same world, so a new offset has to
    /// take effect on a surface already drawn.
    /// </summary>
    [DisplayFact]
    public void A_texture_offset_moves_the_picture_across_the_surface_and_wraps()
    {
        // Left half red, right half blue; a quad facing the camera shows it once across.
        var texture = new Texture2D(8, 2, "Halves") { Bilinear = false };
        for (var x = 0; x < 8; x++)
        {
            texture.SetPixel(x, 0, x < 4 ? new Color32(230, 20, 20) : new Color32(20, 20, 230));
            texture.SetPixel(x, 1, x < 4 ? new Color32(230, 20, 20) : new Color32(20, 20, 230));
        }

        texture.Apply();
        var shots = fixture.Run(platform =>
        {
            using var world = new World(platform);
            Scene(world);
            var mesh = new Mesh("Quad");
            mesh.SetVertices([new(-3f, -3f, 0f), new(3f, -3f, 0f), new(3f, 3f, 0f), new(-3f, 3f, 0f)]);
            mesh.SetUVs(0, [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
            mesh.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ]);
            mesh.SetColors([Color32.White, Color32.White, Color32.White, Color32.White]);
            // This order makes (b - a) × (c - a) point to -z, towards the camera and along the
            // normals given above.
            mesh.SetIndices([0, 2, 1, 0, 3, 2]);
            var quad = new GameObject("Quad", world: world);
            quad.AddComponent<MeshFilter>().Mesh = mesh;
            var material = new Material(Shader.Unlit, "Scrolled") { MainTexture = texture };
            quad.AddComponent<MeshRenderer>().Material = material;
            var images = new List<ImageRgba>();
            foreach (var offset in new[] { 0f, 0.5f, -1.5f })
            {
                material.MainTextureOffset = new Vector2(offset, 0f);
                // The offset must be set before these frames, as the capture shows what they drew.
                world.Frames(2);
                images.Add(platform.CaptureFrame()!);
            }

            return images;
        });

        // Both samples stay close to the centre, where the two halves meet, one on each side of
        // the edge.
        static (byte R, byte G, byte B, byte A) Left(ImageRgba i) => i[(i.Width / 2) - (i.Width / 20), i.Height / 2];
        static (byte R, byte G, byte B, byte A) Right(ImageRgba i) => i[(i.Width / 2) + (i.Width / 20), i.Height / 2];
        Assert.True(Left(shots[0]).R > 150 && Right(shots[0]).B > 150, $"unmoved: {Left(shots[0])} | {Right(shots[0])}");
        // Half a width swaps the halves: a point at u 0.45 reads 0.95, which is blue, and one at
        // 0.55 reads 1.05, which wraps to 0.05, red.
        Assert.True(Left(shots[1]).B > 150 && Right(shots[1]).R > 150, $"half a width on: {Left(shots[1])} | {Right(shots[1])}");
        // One and a half widths back lands on the same picture: 0.45 - 1.5 = -1.05 wraps to 0.95.
        // Clamping instead of wrapping would give both sides one colour.
        Assert.True(Left(shots[2]).B > 150 && Right(shots[2]).R > 150, $"wrapped back: {Left(shots[2])} | {Right(shots[2])}");
    }

    /// <summary>
    /// Sets the state that the tests share and count on: an eye at z -10 looking along +z, a
    /// slanted sun and even ambient light. Top and horizon have the same colour, so a sky pixel can
    /// be checked anywhere in the image. Call it before changing settings or asking for the main
    /// camera.
    /// </summary>
    private static void Scene(World world)
    {
        var settings = RenderModule.Of(world).Settings;
        settings.SkyTopColor = Sky;
        settings.SkyHorizonColor = Sky;
        settings.Fog = false;
        settings.AmbientMode = AmbientMode.Flat;
        settings.AmbientSkyColor = new ColorF(0.35f, 0.35f, 0.35f);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(30f, 20f, 0f);
        sun.AddComponent<Light>();
    }

    /// <summary>
    /// The colour is part of the mesh and the renderer gets no material here, so a test that needs
    /// an unlit box assigns its own. The object is returned so that callers can turn or scale it
    /// before the first frame.
    /// </summary>
    private static GameObject Box(World world, Vector3 position, Color32 color, float size)
    {
        var mesh = BoxMeshes.Box(color, size);
        var go = new GameObject("Box", world: world);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    /// <summary>
    /// Each channel may be off by 6, so a green of 204 accepts 198 to 210. Alpha is not compared.
    /// </summary>
    private static void AssertNear(Color32 expected, (byte R, byte G, byte B, byte A) actual) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= 6 && Math.Abs(expected.G - actual.G) <= 6 && Math.Abs(expected.B - actual.B) <= 6,
            $"Expected about {expected}, got ({actual.R}, {actual.G}, {actual.B})");
}
