/*
 * Builds a small demo scene in a given world and advances it one frame at a time. Build sets up
 * sky, fog, camera, light, creature and button, and returns the scene whose Step is then called
 * once per frame. The two meet in Spin: the button's handler raises it and Step reads it. The
 * creature's mesh is made once, from a 10×10×10 grid of optional colours: the body is filled
 * first, Paint then recolours its front, and AddFace emits a square for each exposed voxel side.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine;

/// <summary>
/// The engine's proof scene: a spinning voxel creature under a lit sky with fog, and a button that spins it faster. It is what the window
/// draws at the display's rate on any renderer, so the game's frame rates are read beside it.
/// </summary>
public sealed class ProofScene
{
    private readonly World _world;
    private readonly GameObject _monster;

    private ProofScene(World world, GameObject monster)
    {
        _world = world;
        _monster = monster;
    }

    /// <summary>Turns per second, in degrees; each press of the button adds to it.</summary>
    public float Spin { get; private set; } = 25f;

    public static ProofScene Build(World world)
    {
        world.Time.TargetFrameRate = 60;
        var settings = RenderModule.Of(world).Settings;
        settings.SkyTopColor = new ColorF(0.22f, 0.45f, 0.86f);
        settings.SkyHorizonColor = new ColorF(0.78f, 0.87f, 0.96f);
        settings.AmbientMode = AmbientMode.Trilight;
        settings.AmbientSkyColor = new ColorF(0.5f, 0.55f, 0.65f);
        settings.AmbientEquatorColor = new ColorF(0.4f, 0.42f, 0.45f);
        settings.AmbientGroundColor = new ColorF(0.25f, 0.22f, 0.2f);
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        // Reads the horizon colour set above, so it has to follow that assignment; distant objects
        // then fade into the same colour as the sky behind them.
        settings.FogColor = settings.SkyHorizonColor;
        // The camera placed below is about 11.3 units from the origin, just short of this
        // distance, so fog hardly touches whatever stands there.
        settings.FogStartDistance = 12f;
        settings.FogEndDistance = 60f;

        // The tag alone makes Camera.IsMainCamera true; IsMain stays false.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        // Sits on the -z side because Paint puts the eyes and mouth there, so the creature starts
        // out facing the camera.
        cameraObject.Transform.Position = new Vector3(0f, 2.5f, -11f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var monster = new GameObject("Test monster");
        monster.AddComponent<MeshFilter>().Mesh = BuildVoxelMonster();
        monster.AddComponent<MeshRenderer>().Material = new Material(Shader.Lit, "Voxels");
        var scene = new ProofScene(world, monster);
        var canvas = UiBuilder.Canvas("Menu", referenceResolution: new Vector2(1280f, 720f));
        var presses = 0;
        var button = UiBuilder.Button(canvas.Transform, "Spin", "Spin faster", new Vector2(0f, -280f), new Vector2(260f, 70f));
        // The lambda captures both the scene, which must therefore exist by now, and the local
        // press count, which lives on with the handler. Spin has no upper limit: three presses
        // take it from 25 to 145.
        button.OnClick.AddListener(() =>
        {
            presses++;
            scene.Spin += 40f;
            Log.Info($"The button was pressed {presses} times");
        });
        return scene;
    }

    /// <summary>One frame: the creature turns, then the world steps.</summary>
    public void Step()
    {
        // Scaling by the frame time keeps the speed independent of the frame rate: 25 degrees per
        // second over 1/60 s is about 0.42 degrees.
        _monster.Transform.Rotate(new Vector3(0f, Spin * _world.Time.DeltaTime, 0f), inWorldSpace: true);
        _world.Step();
    }

    // A round little voxel creature: green body, lighter belly, two eyes and a red mouth on the side facing -z.
    private static Mesh BuildVoxelMonster()
    {
        const int n = 10;
        const float cell = 0.4f;
        var grid = new Color32?[n, n, n];
        // The middle of the voxel indices 0 to 9, which is 4.5 on each axis; subtracting it
        // centres the mesh on its own origin.
        var centre = new Vector3((n - 1) / 2f);
        for (var x = 0; x < n; x++)
        {
            for (var y = 0; y < n; y++)
            {
                for (var z = 0; z < n; z++)
                {
                    // Stretching y by 1.1 before the distance test flattens the ball. At y = 0 the
                    // offset is already 4.95, and the nearest x and z add 0.5 each, giving just
                    // over 5, so rows 0 and 9 stay empty while x and z use all ten.
                    var d = (new Vector3(x, y, z) - centre) * new Vector3(1f, 1.1f, 1f);
                    if (d.Length() > n / 2f)
                    {
                        continue;
                    }

                    // Cycles through 150, 170 and 190 along the diagonals, so neighbouring voxels
                    // differ in green and the value stays within a byte.
                    var shade = (byte)(150 + ((x + y + z) % 3 * 20));
                    grid[x, y, z] = y < 3 ? new Color32(90, shade, 60) : new Color32(40, shade, 50);
                }
            }
        }

        Paint(grid, 2, 6, 3, 7, new Color32(250, 250, 250));
        Paint(grid, 6, 6, 7, 7, new Color32(250, 250, 250));
        // The pupils must come after the whites: Paint finds the same front voxel again and the
        // later colour wins.
        Paint(grid, 3, 6, 3, 6, new Color32(20, 20, 30));
        Paint(grid, 6, 6, 6, 6, new Color32(20, 20, 30));
        Paint(grid, 3, 3, 6, 3, new Color32(210, 40, 40));

        var vertices = new List<Vector3>();
        var colors = new List<Color32>();
        var indices = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (var x = 0; x < n; x++)
        {
            for (var y = 0; y < n; y++)
            {
                for (var z = 0; z < n; z++)
                {
                    if (grid[x, y, z] is not { } color)
                    {
                        continue;
                    }

                    foreach (var normal in normals)
                    {
                        var nx = x + (int)normal.X;
                        var ny = y + (int)normal.Y;
                        var nz = z + (int)normal.Z;
                        // The range checks come first so that the grid is never indexed outside
                        // its bounds. A side at the grid's edge or next to an empty cell is kept;
                        // one shared by two solid voxels can't be seen and is dropped.
                        if (nx >= 0 && ny >= 0 && nz >= 0 && nx < n && ny < n && nz < n && grid[nx, ny, nz] is not null)
                        {
                            continue;
                        }

                        AddFace((new Vector3(x, y, z) - centre) * cell, normal, cell, color, vertices, colors, indices);
                    }
                }
            }
        }

        var mesh = new Mesh("Voxel monster");
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetIndices(indices);
        mesh.RecalculateNormals();
        return mesh;
    }

    // Colours the first solid voxel met from the -z side in a rectangle of x and y.
    private static void Paint(Color32?[,,] grid, int x0, int y0, int x1, int y1, Color32 color)
    {
        // Both corners are inclusive, so 3 to 6 covers four columns.
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var z = 0; z < grid.GetLength(2); z++)
                {
                    if (grid[x, y, z] is not null)
                    {
                        grid[x, y, z] = color;
                        // Stops at the frontmost voxel so those behind it keep their colour; a
                        // column with no solid voxel is left unchanged.
                        break;
                    }
                }
            }
        }
    }

    private static void AddFace(Vector3 centre, Vector3 normal, float size, Color32 color, List<Vector3> vertices, List<Color32> colors, List<int> indices)
    {
        // The tangent must not be parallel to the normal, or the cross product would be zero and
        // the face would collapse; normals along y therefore use x instead.
        var tangent = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var bitangent = Vector3.Cross(normal, tangent);
        var h = size * 0.5f;
        var c = centre + (normal * h);
        var a = c + ((-tangent - bitangent) * h);
        var b = c + ((tangent - bitangent) * h);
        var d = c + ((tangent + bitangent) * h);
        var e = c + ((-tangent + bitangent) * h);
        // Taken before the four corners are added, so it is the index of this face's first one.
        // Corners are not shared between faces, which lets each face keep its own flat colour.
        var start = vertices.Count;
        vertices.AddRange([a, b, d, e]);
        colors.AddRange([color, color, color, color]);
        // Faces are clockwise seen from outside, so the triangle normal (b - a) × (c - a) points out.
        if (Vector3.Dot(Vector3.Cross(b - a, d - a), normal) > 0f)
        {
            // Two triangles split the square along the diagonal from a to d: with start 8 they are
            // 8, 9, 10 and 8, 10, 11.
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        else
        {
            // Swapping the last two indices of each triangle reverses its winding.
            indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
    }
}
