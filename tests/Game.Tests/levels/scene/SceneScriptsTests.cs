/*
 * Checks small scene scripts (a walking alien, a scrolling and recolouring tile, a skydome switch
 * and a random picture) by running them in a world on the headless platform. Tests build their own
 * world, give the script its values and, where time matters, step frames of a fixed length, so the
 * outcome depends on the frame count and not on the wall clock. Random choices come from seeded
 * sources. The tile tests share a helper that hands out a switched-off object, which must be
 * switched on after the script is set up.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvrick;
using Halvrick.Drumvale;

namespace Game.Tests.Levels.Scene;

public sealed class SceneScriptsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The walker is watched from outside for 40 simulated seconds. Position, facing and animator
    /// flag are read after each frame, and the lengths of finished walks and waits are collected
    /// for the range checks at the end.
    /// </summary>
    [Fact]
    public void A_walker_stays_in_its_box_faces_its_way_and_stands_between_walks()
    {
        using var world = new World(new HeadlessPlatform());
        var controller = new AnimatorController { Name = "walker" };
        controller.AddParameter(AlienMove.IsWalkingParameter, AnimatorParameterType.Bool);
        controller.AddState("Idle");
        controller.Link();
        var creature = new GameObject("Alien", world: world);
        creature.Transform.Position = new Vector3(2f, 1f, 10f);
        var animator = creature.AddComponent<Animator>();
        animator.Controller = controller;
        var move = creature.AddComponent<AlienMove>();
        // The fixed seed makes the run repeat the same way, so a failure can be reproduced.
        move.Random = new RandomSource(19);
        // Both corners have the height the alien starts at, which is why Y must stay exactly 1
        // below.
        move.TopLeftBound = new Vector3(-3f, 1f, 9f);
        move.BottomRightBound = new Vector3(5f, 1f, 12f);
        (move.MinMoveTime, move.MaxMoveTime, move.MinWaitTime, move.MaxWaitTime) = (1f, 2f, 0.5f, 1f);

        var walks = new List<float>();
        var waits = new List<float>();
        var last = creature.Transform.Position;
        bool? walking = null;
        var run = 0f;
        // 2400 frames of 1/60 s make 40 s. The longest walk and wait together take 2 s + 1 s, so
        // about 13 full cycles fit even at the slowest, above the ten walks asked for below.
        for (var i = 0; i < 60 * 40; i++)
        {
            world.Frames(1, Frame);
            var p = creature.Transform.Position;
            Assert.InRange(p.X, -3f, 5f);
            Assert.InRange(p.Z, 9f, 12f);
            Assert.Equal(1f, p.Y);
            Assert.Equal(move.IsWalking, animator.GetBool(AlienMove.IsWalkingParameter));
            // Steps of 0.0001 or less along X are left out: a move straight along Z has no side to
            // face, and a sign of 0 would not match the sign of the scale.
            if (move.IsWalking && MathF.Abs(p.X - last.X) > 1e-4f)
            {
                // Turned by its scale to face the way it goes.
                Assert.Equal(MathF.Sign(p.X - last.X), MathF.Sign(creature.Transform.LocalScale.X));
            }
            else if (!move.IsWalking)
            {
                // This holds for the first standing frame too, so the frame that ends a walk must
                // not move the alien any more.
                Assert.Equal(last, p);
            }

            // A run is recorded only when the state flips. The one still going when the loop ends
            // is dropped, since it is cut short and could fall below the minimum.
            if (walking is { } was && was != move.IsWalking)
            {
                (was ? walks : waits).Add(run);
                run = 0f;
            }

            walking = move.IsWalking;
            run += Frame;
            last = p;
        }

        Assert.True(walks.Count >= 10, $"{walks.Count} walks");
        // Runs are measured in whole frames and summed in floats, so the limits are widened by one
        // frame below and two above.
        Assert.All(walks, w => Assert.InRange(w, 1f - Frame, 2f + (2 * Frame)));
        Assert.All(waits, w => Assert.InRange(w, 0.5f - Frame, 1f + (2 * Frame)));
    }

    /// <summary>
    /// The expected offset is speed times elapsed time, with whole turns removed. After 8 quarter
    /// seconds U is 0.5 * 2 = 1, which wraps to 0; after 10 it is 1.25, which wraps to 0.25. V
    /// keeps its negative sign: -0.25 * 2.5 = -0.625. Quarter seconds are exact in binary, so the
    /// comparison needs no tolerance.
    /// </summary>
    [Theory]
    [InlineData(4, 0.5f, -0.25f)]
    [InlineData(8, 0f, -0.5f)]
    [InlineData(10, 0.25f, -0.625f)]
    public void A_tile_scrolls_its_texture_by_its_speed_and_wraps(int quarterSeconds, float u, float v)
    {
        using var world = new World(new HeadlessPlatform());
        var (tile, shared) = Tile(world);
        var move = tile.AddComponent<TileMove>();
        move.MaterialID = 1;
        move.SpeedUV = new Vector2(0.5f, -0.25f);
        move.ChangeColor = false;

        tile.SetActive(true);

        world.Frames(quarterSeconds, 0.25f);

        Assert.Equal(new Vector2(u, v), move.Material!.MainTextureOffset);
        // Both slots of the renderer start with the same material, so the script has to scroll a
        // copy of its own and put that copy in slot 1; otherwise other users of the shared
        // material would scroll too.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(move.Material, tile.GetComponent<MeshRenderer>()!.Materials[1]);
    }

    /// <summary>
    /// Blue has hue 2/3 and red hue 0. At speed 50 the hue covers half of that span each second:
    /// 1/3 after 1 s, 2/3 after 2 s, and back to 1/3 after 3 s. The alpha stays at the material's
    /// 0.5 unless it is ignored, in which case the result is opaque.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 1f / 3f, 0.5f)]
    [InlineData(false, 8, 2f / 3f, 0.5f)]
    [InlineData(false, 12, 1f / 3f, 0.5f)]
    [InlineData(true, 8, 2f / 3f, 1f)]
    public void A_tile_swings_its_hue_between_its_two_colours(bool ignoreAlpha, int quarterSeconds, float hue, float alpha)
    {
        using var world = new World(new HeadlessPlatform());
        var (tile, shared) = Tile(world);
        shared.Color = new ColorF(1f, 0f, 0f, 0.5f);
        var move = tile.AddComponent<TileMove>();
        move.MaterialID = 1;
        (move.Color_1, move.Color_2) = (ColorF.Blue, ColorF.Red);
        move.ChangeColorSpeed = 50f;
        move.IgnoreMaterialAlpha = ignoreAlpha;

        tile.SetActive(true);

        world.Frames(quarterSeconds, 0.25f);

        var color = move.Material!.Color;
        var (h, s, v) = ColorF.RgbToHsv(color);
        Assert.Equal(hue, h, 3);
        // Full saturation and value show that the swing runs through the hue and not through a
        // straight RGB blend, which would give darker mixes between blue and red.
        Assert.Equal((1f, 1f), (MathF.Round(s, 3), MathF.Round(v, 3)));
        Assert.Equal(alpha, color.A);
        Assert.Equal(new ColorF(1f, 0f, 0f, 0.5f), shared.Color);
    }

    /// <summary>
    /// Here the step goes by frames and not by seconds: speed 100 adds 0.01 of the circle per
    /// frame, so ten frames from red (hue 0) give 0.1, although only a sixth of a second has
    /// passed.
    /// </summary>
    [Fact]
    public void A_tile_walking_round_the_hue_circle_steps_it_each_frame()
    {
        using var world = new World(new HeadlessPlatform());
        var (tile, shared) = Tile(world);
        shared.Color = new ColorF(1f, 0f, 0f);
        var move = tile.AddComponent<TileMove>();
        move.MaterialID = 1;
        move.RandomColor = true;
        move.ChangeColorSpeed = 100f;

        tile.SetActive(true);

        world.Frames(10, Frame);

        Assert.Equal(0.1f, ColorF.RgbToHsv(move.Material!.Color).H, 3);
    }

    /// <summary>
    /// The colour name given here is not a property of the material, so the script turns its own
    /// colour change off and leaves the colour alone, while the scrolling goes on.
    /// </summary>
    [Fact]
    public void A_tile_without_the_colour_property_only_scrolls_and_keeps_its_one_copy_across_a_restart()
    {
        using var world = new World(new HeadlessPlatform());
        var (tile, shared) = Tile(world);
        shared.Color = new ColorF(0.2f, 0.6f, 0.9f);
        var move = tile.AddComponent<TileMove>();
        move.MaterialID = 1;
        move.ShaderColorName = "_GlowTint";
        move.ChangeColorSpeed = 50f;
        move.SpeedUV = new Vector2(0.25f, 0f);

        tile.SetActive(true);

        world.Frames(2, 0.25f);
        var copy = move.Material;
        // The script is switched off for one frame and on again; a second copy made on re-enabling
        // would fail the checks for the same material below.
        move.Enabled = false;
        world.Frames(1, 0.25f);
        move.Enabled = true;
        world.Frames(1, 0.25f);

        Assert.False(move.ChangeColor);
        Assert.Same(copy, move.Material);
        Assert.Same(copy, tile.GetComponent<MeshRenderer>()!.Materials[1]);
        Assert.Equal(new ColorF(0.2f, 0.6f, 0.9f), copy!.Color);
        // Four frames of 0.25 s at speed 0.25 give 0.25. The frame spent disabled counts as well,
        // so the offset follows the clock and is not summed up from the enabled frames, which
        // would give 0.1875.
        Assert.Equal(0.25f, copy.MainTextureOffset.X, 5);
    }

    /// <summary>
    /// The renderer has slots 0 and 1 only, so index 5 is out of range. The script must warn, leave
    /// its material null and get through later frames without throwing.
    /// </summary>
    [Fact]
    public void A_tile_whose_material_is_missing_warns_and_does_nothing()
    {
        using var world = new World(new HeadlessPlatform());
        var (tile, _) = Tile(world);
        using var log = Log.Capture();
        var move = tile.AddComponent<TileMove>();
        move.MaterialID = 5;
        move.SpeedUV = Vector2.One;

        tile.SetActive(true);

        world.Frames(3, Frame);

        Assert.Null(move.Material);
        Assert.True(log.Contains(LogLevel.Warning, "no material 5"));
    }

    [Fact]
    public void The_skydome_switches_its_own_object()
    {
        using var world = new World(new HeadlessPlatform());
        var dome = new GameObject("Dome", world: world).AddComponent<SkydomeActiveState>();

        dome.Disable();
        Assert.False(dome.GameObject.ActiveSelf);
        dome.Enable();
        Assert.True(dome.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A second source with the same seed predicts the picks. This works only while the script
    /// draws exactly once per enable, over the range from 0 to the list's length; one extra draw
    /// would shift the rest of the sequence.
    /// </summary>
    [Fact]
    public void The_randomizer_picks_from_its_list_by_its_random_source_at_each_enable()
    {
        using var world = new World(new HeadlessPlatform());
        Sprite[] pictures = [Picture("Arrow"), Picture("Skull"), Picture("Bolt")];
        var sign = RectTransform.Create("Sign", null, world).GameObject;
        var image = sign.AddComponent<Image>();
        // Switched off before the script is added, so that no enable happens, and no random number
        // is drawn, until the list and the source are in place.
        sign.SetActive(false);
        var randomizer = sign.AddComponent<UIImageSpriteRandomizer>();
        randomizer.Sprites = pictures;
        randomizer.Random = new RandomSource(7);
        var twin = new RandomSource(7);

        var seen = new HashSet<Sprite>();
        for (var i = 0; i < 60; i++)
        {
            sign.SetActive(true);
            Assert.Same(pictures[twin.Range(0, pictures.Length)], image.Sprite);
            seen.Add(image.Sprite!);
            sign.SetActive(false);
        }

        // Sixty draws are enough for this seed to reach all three pictures, so no entry of the
        // list is out of reach.
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// The object is enabled twice on purpose: the second time must neither clear the picture nor
    /// repeat the warning.
    /// </summary>
    [Fact]
    public void A_randomizer_with_no_pictures_keeps_the_picture_and_warns_once()
    {
        using var world = new World(new HeadlessPlatform());
        var sign = RectTransform.Create("Sign", null, world).GameObject;
        var before = Picture("Before");
        sign.AddComponent<Image>().Sprite = before;
        sign.SetActive(false);
        sign.AddComponent<UIImageSpriteRandomizer>();
        using var log = Log.Capture();

        sign.SetActive(true);
        sign.SetActive(false);
        sign.SetActive(true);

        Assert.Same(before, sign.GetComponent<Image>()!.Sprite);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no pictures", StringComparison.Ordinal));
    }

    /// <summary>A switched-off object drawn with one material in two places.</summary>
    private static (GameObject Tile, Material Shared) Tile(World world)
    {
        // The same material sits in two slots, so a test can aim the script at slot 1 and see
        // whether a change leaks into the shared one.
        var tile = new GameObject("Tile", world: world);
        tile.AddComponent<MeshFilter>();
        var shared = new Material(Shader.Unlit, "Conveyor");
        tile.AddComponent<MeshRenderer>().Materials = [shared, shared];
        // Switched on once the test has set the scripts up, as a template sets its values before waking them.
        tile.SetActive(false);
        return (tile, shared);
    }

    /// <summary>
    /// Each call makes a new sprite on its own small texture, so checks by reference can tell the
    /// pictures apart.
    /// </summary>
    private static Sprite Picture(string name) => new(new Texture2D(2, 2), name: name);
}
