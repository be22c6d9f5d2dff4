/*
 * Checks the look and the pulse of the mark that a barrage shell brings with it, on objects built
 * from the registered attack templates in a headless world. The test follows the prefabs from
 * spawner to shell to mark, measures the mark's named child meshes, then samples the pulse's scale
 * frame by frame. The world is made current in the constructor, before anything is instantiated,
 * and disposed with the test.
 */
using System.Numerics;
using Engine;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Support;
using Halvrick.Monster;

namespace Game.Tests.Monster.Attacks;

public sealed class AimMarkTests : IDisposable
{
    private readonly World _world = EngineSetup.CreateWorld(new HeadlessPlatform());

    public AimMarkTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_shells_mark_is_wide_with_a_dark_rim_and_a_bright_heart_and_breathes_from_its_rest_size_each_time_it_comes_out()
    {
        var resources = new Resources();
        MonsterAttackTemplates.Register(resources);
        var spawner = resources.Load<Template>(MonsterAttackTemplates.BarragePredict)!.Instantiate(null, null, _world).GetComponent<BarrageSpawner>()!;
        var shell = spawner.ProjectilePrefab!.Instantiate(null, null, _world).GetComponent<BarrageProjectile>()!;
        var mark = shell.AimPrefab!.Instantiate(null, null, _world);
        var red = mark.GetComponent<BarrageAim>()!.AimRenderer!;
        var rim = Width(mark, "Rim");
        Assert.True(Width(mark, "Mark") >= 3.4f);
        Assert.True(rim > Width(mark, "Mark"));
        Assert.True(Width(mark, "Heart") > 0.5f);
        Assert.Equal(new Color32(25, 8, 10), Colour(mark, "Rim"));
        Assert.Same(spawner.AimMaterial, red.SharedMaterial);

        var pulse = mark.GetComponentInChildren<AimMarkPulse>()!;
        var sizes = new List<float>();
        // Thirty frames of 1/60 s cover half a second, which has to hold both ends of the pulse:
        // one sample of at least 1.2 and one of at most 1.05.
        for (var i = 0; i < 30; i++)
        {
            _world.FramesSettled(1, 1f / 60f);
            sizes.Add(pulse.Transform.LocalScale.X);
        }

        Assert.InRange(sizes.Max(), 1.2f, 1.26f);
        Assert.InRange(sizes.Min(), 1f, 1.05f);
        Assert.All(sizes, _ => Assert.Equal(1f, pulse.Transform.LocalScale.Y));

        // Back to its pool at the top of a pulse and out again: it starts from its rest size.
        mark.SetActive(false);
        // Read while the mark is still inactive, so the rest size has to be restored by switching
        // off, not by the next switching on.
        Assert.Equal(Vector3.One, pulse.Transform.LocalScale);
        mark.SetActive(true);
        _world.FramesSettled(1, 1f / 60f);
        Assert.InRange(pulse.Transform.LocalScale.X, 1f, 1.05f);
    }

    private static float Width(GameObject mark, string name) =>
        Part(mark, name).GetComponent<MeshFilter>()!.Mesh!.Bounds.Size.X;

    private static Color32 Colour(GameObject mark, string name) =>
        Part(mark, name).GetComponent<MeshFilter>()!.Mesh!.Colors[0];

    /// <summary>
    /// Single throws when the name is missing or borne twice, so a renamed or doubled part fails
    /// here.
    /// </summary>
    private static GameObject Part(GameObject mark, string name) =>
        mark.GetComponentsInChildren<Transform>().Single(t => t.GameObject.Name == name).GameObject;
}
