using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Support;
using VoxelEngine;

namespace Game.Tests.Voxel;

/// <summary>
/// The shipped 48³ test block as a lit cluster before a camera, against a flat sky, for the tests that
/// look at a carved cluster on screen. Its shell is a blue and teal checker; its core runs from yellow to
/// orange.
/// </summary>
internal static class TestBlockScene
{
    public const float VoxelSize = 0.1f;

    public static readonly ColorF Sky = new(0.55f, 0.6f, 0.65f);

    /// <summary>Flat sky and light, no fog, a sun, and a camera at <paramref name="cameraX"/> looking at the block's near face.</summary>
    public static Camera Stage(World world, float cameraX)
    {
        var settings = RenderModule.Of(world).Settings;
        settings.SkyTopColor = Sky;
        settings.SkyHorizonColor = Sky;
        settings.Fog = false;
        settings.AmbientMode = AmbientMode.Flat;
        settings.AmbientSkyColor = new ColorF(0.45f, 0.45f, 0.45f);
        var camera = new GameObject("Camera", world: world).AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(cameraX, 2.5f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0.6f, -1f));
        var sun = new GameObject("Sun", world: world);
        sun.Transform.EulerAngles = new Vector3(35f, 25f, 0f);
        sun.AddComponent<Light>().Intensity = 0.8f;
        return camera;
    }

    /// <summary>The block centred on the origin, meshed and shown at start, as a cluster; with its compound of boxes when asked.</summary>
    public static DestructableVoxels Block(World world, bool withBoxes = false)
    {
        var block = new GameObject("Block", world: world);
        block.Transform.LocalScale = new Vector3(VoxelSize);
        block.Transform.Position = new Vector3(-23f * VoxelSize);
        var container = block.AddComponent<VoxelsContainer>();
        container.Asset = new TextAsset("block48", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content/models/test/block48.bytes")));
        container.LoadOnStart = true;
        container.UpdateMeshFilterOnStart = true;
        container.MeshRenderer.SharedMaterial = new Material(Shader.Lit, "Block");
        if (withBoxes)
        {
            block.AddComponent<CompoundBoxCollider>();
        }

        return block.AddComponent<DestructableVoxels>();
    }

    /// <summary>
    /// Draws frames until the condition holds, for at most ten seconds of game time. The meshes are built
    /// on workers, which are let finish before each frame, so the pictures that follow are the same however
    /// busy the machine.
    /// </summary>
    public static bool Until(World world, Func<bool> condition) => world.StepUntilSettled(condition, 10f);

    public static bool IsShell((byte R, byte G, byte B, byte A) p) => p.B > 90 && p.B > p.R + 40;

    public static bool IsCore((byte R, byte G, byte B, byte A) p) => p.R > 110 && p.R > p.B + 60 && p.G > p.B;
}
