/*
 * Checks that drawing over a kept picture of the still scene looks the same as drawing everything,
 * by comparing captured pixels. Each test borrows the shared window through
 * RunRestoringStillScenes, builds a StillScene in a fresh World, and turns KeepsStillScenes on or
 * off to choose between the two ways of drawing. LastFrameStats.Cached tells which way the last
 * frame took, and it must be read before another frame runs. A few unchanged frames are needed
 * before a picture can be reused, so tests run two or three before relying on it.
 */
using System.Numerics;
using Engine.Backend.Raylib;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

/// <summary>
/// A frame whose camera and opaque draws repeat the frame before is drawn over a kept picture of them: the
/// picture must be the one a full draw gives, and anything a player could see change must draw in full.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class StillSceneDisplayTests(DisplayFixture fixture)
{
    /// <summary>Runs on the shared window and gives it back with its kept-scene switch as it found it.</summary>
    private void RunRestoringStillScenes(Action<RaylibPlatform> work) => fixture.Run(platform =>
    {
        // The window is shared with other tests, so the switch is put back in a finally block: a
        // failed assertion inside work must not leave it changed for the next one.
        var keeps = platform.KeepsStillScenes;
        try
        {
            work(platform);
        }
        finally
        {
            platform.KeepsStillScenes = keeps;
        }
    });

    [DisplayFact]
    public void A_still_scene_drawn_over_its_kept_picture_is_the_picture_drawn_in_full()
    {
        RunRestoringStillScenes(platform =>
        {
            using var world = new World(platform);
            // Only the objects it puts into the world are needed, so the instance itself is
            // discarded.
            _ = new StillScene(world);
            // The reference picture is taken with the switch off, so it cannot come from a kept
            // picture itself.
            platform.KeepsStillScenes = false;
            world.Frames(3);
            var full = platform.CaptureFrame()!;

            platform.KeepsStillScenes = true;
            world.Frames(1);
            Assert.False(platform.LastFrameStats.Cached, "the first frame has nothing to repeat");
            world.Frames(3);
            Assert.True(platform.LastFrameStats.Cached, "a repeated frame is drawn over the kept picture");
            var kept = platform.CaptureFrame()!;
            // Nothing moves between the two captures, so the pixels must match exactly, without
            // any tolerance.
            Assert.Equal(full.Pixels, kept.Pixels);
        });
    }

    [DisplayFact]
    public void Every_change_a_player_could_see_draws_the_frame_in_full_and_a_creep_too_small_to_see_does_not()
    {
        RunRestoringStillScenes(platform =>
        {
            platform.KeepsStillScenes = true;
            using var world = new World(platform);
            var scene = new StillScene(world);
            (string Change, Action Apply)[] changes =
            [
                ("a box moves by a tenth", () => scene.Box.Transform.Position += new Vector3(0.1f, 0f, 0f)),
                ("a box turns", () => scene.Box.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f)),
                ("a box grows", () => scene.Box.Transform.LocalScale *= 1.01f),
                ("the material's colour", () => scene.Material.Color = new ColorF(0.3f, 0.9f, 0.2f)),
                ("the mesh's colours", () => scene.Mesh.SetColors([.. Enumerable.Repeat(new Color32(20, 20, 200), scene.Mesh.VertexCount)])),
                ("a second mesh shows", () => scene.Second.SetActive(true)),
                ("it hides again", () => scene.Second.SetActive(false)),
                ("the camera moves", () => scene.Camera.Transform.Position += new Vector3(0f, 0.05f, 0f)),
                ("the camera's lens", () => scene.Camera.FieldOfView += 1f),
                ("the light turns", () => scene.Sun.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f)),
                ("the ambient light", () => RenderModule.Of(world).Settings.AmbientSkyColor = new ColorF(0.6f, 0.5f, 0.5f)),
                ("the fog", () => RenderModule.Of(world).Settings.Fog = true),
            ];
            // The changes pile up in the one scene, and their order counts: hiding the second mesh
            // only means something after it was shown. Each round first stands still until the
            // kept picture is in use, then applies one change and looks at the very next frame.
            foreach (var (change, apply) in changes)
            {
                world.Frames(3);
                Assert.True(platform.LastFrameStats.Cached, $"still before {change}");
                var before = platform.CaptureFrame()!;
                apply();
                world.Frames(1);
                Assert.False(platform.LastFrameStats.Cached, $"{change} is drawn in full");
                // Also proves the change can be seen at all. Without this, a change that had no
                // effect on the picture would pass merely by forcing a redraw.
                Assert.NotEqual(before.Pixels, platform.CaptureFrame()!.Pixels);
            }

            // Resting bodies creep by far less than a pixel from frame to frame; they may keep the picture,
            // but only while the creep since it was kept stays too small to see.
            world.Frames(3);
            // Four steps add up to 4e-6 units, which must stay below what counts as a change.
            for (var i = 0; i < 4; i++)
            {
                scene.Box.Transform.Position += new Vector3(1e-6f, 0f, 0f);
                world.Frames(1);
                Assert.True(platform.LastFrameStats.Cached, "a creep of a millionth keeps the picture");
            }

            // So does a camera that follows a resting body.
            for (var i = 0; i < 4; i++)
            {
                // The camera is at about y = 0.55 by now, where neighbouring floats lie some 6e-8
                // apart, so a step of 2e-7 does reach the position and is not rounded away.
                scene.Camera.Transform.Position += new Vector3(0f, 2e-7f, 0f);
                world.Frames(1);
                Assert.True(platform.LastFrameStats.Cached, "a camera creeping by a fraction of a millionth keeps the picture");
            }

            // Allows at most 200 steps of 2e-5, or 0.004 units in all, to bring about a redraw.
            // The loop stops at the first full draw, since a later frame could be drawn over a new
            // picture and hide it.
            for (var i = 0; i < 200 && platform.LastFrameStats.Cached; i++)
            {
                scene.Box.Transform.Position += new Vector3(2e-5f, 0f, 0f);
                world.Frames(1);
            }

            Assert.False(platform.LastFrameStats.Cached, "creeping on adds up to a redraw");
        });
    }

    [DisplayFact]
    public void A_surface_queued_late_moves_over_the_kept_picture_and_shows_as_an_opaque_one_drawn_in_full()
    {
        RunRestoringStillScenes(platform =>
        {
            using var world = new World(platform);
            var scene = new StillScene(world);
            // Half behind the lit box, so the picture shows that it is drawn into the still part's depth.
            var late = scene.Second;
            late.SetActive(true);
            late.Transform.Position = new Vector3(-1.2f, 0.3f, 1.5f);
            var renderer = late.GetComponent<MeshRenderer>()!;
            var opaque = new Material(Shader.Lit, "Late box");
            renderer.Material = opaque;
            platform.KeepsStillScenes = false;
            world.Frames(2);
            // Reference for the end of the test: the second box at its starting place, drawn as a
            // plain opaque surface with nothing kept.
            var full = platform.CaptureFrame()!;

            // The copy differs only in its queue, so any difference in the final picture comes
            // from the way it is drawn and not from its look.
            renderer.Material = new Material(opaque) { RenderQueue = Material.LateOpaqueQueue };
            platform.KeepsStillScenes = true;
            for (var i = 0; i < 6; i++)
            {
                late.Transform.Position += new Vector3(0.05f, 0f, 0f);
                world.Frames(1);
            }

            Assert.True(platform.LastFrameStats.Cached, "a late surface moving keeps the kept picture");
            // Six steps of 0.05 moved the box by 0.3. Taking that back returns it to where the
            // reference was captured, and this move too must leave the kept picture in use.
            late.Transform.Position -= new Vector3(0.3f, 0f, 0f);
            world.Frames(1);
            Assert.True(platform.LastFrameStats.Cached);
            var kept = platform.CaptureFrame()!;
            var off = 0;
            for (var i = 0; i < full.Pixels.Length; i++)
            {
                // Counts colour channels that are off by more than 2 levels. Fewer than one in
                // 2000 may be, which leaves room for stray pixels but not for a box drawn at the
                // wrong depth.
                off += Math.Abs(full.Pixels[i] - kept.Pixels[i]) > 2 ? 1 : 0;
            }

            Assert.True(off < full.Pixels.Length / 2000, $"{off} channels differ from the surface drawn as an opaque one");
        });
    }

    [DisplayFact]
    public void A_box_that_keeps_moving_is_drawn_over_the_kept_picture_of_what_stands_still_as_a_full_draw_would_draw_it()
    {
        RunRestoringStillScenes(platform =>
        {
            platform.KeepsStillScenes = true;
            using var world = new World(platform);
            var scene = new StillScene(world);
            scene.Second.SetActive(true);
            scene.Second.Transform.Position = new Vector3(-1.2f, 0.3f, 1f);
            world.Frames(3);

            // Half of the opaque draws stand still: the moving box is drawn over their picture, in front
            // of the still box and behind it in turn, as it slides through it.
            var drawnOver = 0;
            for (var i = 0; i < 12; i++)
            {
                // Slides from x = -2.4 to 0.35 in steps of 0.25, passing through the second box,
                // which stands at x = -1.2 and a little further from the camera.
                scene.Box.Transform.Position = new Vector3(-2.4f + (0.25f * i), 0f, 0f);
                world.Frames(1);
                drawnOver += platform.LastFrameStats.Cached ? 1 : 0;
                // Only frames 3, 7 and 11 are compared, with the box at x = -1.65, -0.65 and 0.35.
                // The other frames only move it and count how they were drawn.
                if (i % 4 != 3)
                {
                    continue;
                }

                var over = platform.CaptureFrame()!;
                // The same moment is drawn again without moving anything, so the two captures
                // differ only in how they were made.
                platform.KeepsStillScenes = false;
                world.Frames(1);
                var full = platform.CaptureFrame()!;

                // The software renderer rounds a face's shading into an off-screen picture by a step
                // more or less than into the window on some pixels; nothing else may differ.
                var worst = full.Pixels.Zip(over.Pixels, (a, b) => Math.Abs(a - b)).Max();
                Assert.True(worst <= 1, $"frame {i}: a channel differs by {worst}");
                platform.KeepsStillScenes = true;
                // Two frames at rest let a picture be kept again after the switch was off. They
                // are not counted in drawnOver.
                world.Frames(2);
            }

            // Half is enough, because a frame may have to be drawn in full when the box sets off
            // again after a comparison.
            Assert.True(drawnOver >= 6, $"{drawnOver} of 12 frames drawn over the kept picture");
        });
    }

    /// <summary>A lit box before a camera with a second box hidden, and a spark that stays where it is.</summary>
    private sealed class StillScene
    {
        /// <summary>
        /// Colours, ambient light and fog distances are all set here, so the pictures don't hang on
        /// the engine's defaults for them. Each object names its world explicitly.
        /// </summary>
        public StillScene(World world)
        {
            var settings = RenderModule.Of(world).Settings;
            settings.SkyTopColor = new ColorF(0.2f, 0.4f, 0.9f);
            settings.SkyHorizonColor = new ColorF(0.8f, 0.9f, 1f);
            settings.Fog = false;
            settings.FogMode = FogMode.Linear;
            // Fog starts switched off but its range is ready: the box is about 10 units from the
            // camera, so linear fog from 1 to 14 covers it by (10 - 1) / 13, roughly 0.7, and
            // switching it on is plain to see.
            settings.FogStartDistance = 1f;
            settings.FogEndDistance = 14f;
            settings.AmbientMode = AmbientMode.Flat;
            settings.AmbientSkyColor = new ColorF(0.35f, 0.35f, 0.35f);
            Camera = new GameObject("Camera", world: world).AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0f, 0.5f, -10f);
            Sun = new GameObject("Sun", world: world);
            Sun.Transform.EulerAngles = new Vector3(30f, 20f, 0f);
            Sun.AddComponent<Light>();
            Mesh = BoxMeshes.Box(new Color32(230, 30, 30));
            Material = new Material(Shader.Lit, "Box");
            Box = new GameObject("Box", world: world);
            Box.AddComponent<MeshFilter>().Mesh = Mesh;
            Box.AddComponent<MeshRenderer>().Material = Material;
            Second = new GameObject("Second", world: world);
            Second.Transform.Position = new Vector3(-3f, 0f, 0f);
            Second.AddComponent<MeshFilter>().Mesh = BoxMeshes.Box(new Color32(240, 240, 30));
            Second.AddComponent<MeshRenderer>();
            // Starts hidden, so a test that wants a second surface must activate it first.
            Second.SetActive(false);

            var spark = new GameObject("Spark", world: world).AddComponent<ParticleSystem>();
            spark.Transform.Position = new Vector3(2.5f, 0f, 0f);
            spark.Main.PlayOnAwake = false;
            spark.Main.StartSpeed = 0f;
            spark.Main.StartSize = 0.6f;
            spark.Main.StartLifetime = 1000f;
            spark.Main.StartColor = new Color32(255, 210, 0);
            spark.Shape.Enabled = false;
            spark.Emission.RateOverTime = 0f;
            // With no emission rate, this call makes the one particle there is. It has no speed
            // and a lifetime of 1000, so it is drawn in the pictures without changing them, and
            // shows that a live particle doesn't keep a scene from counting as still.
            spark.Emit(1);
        }

        public Camera Camera { get; }

        public GameObject Sun { get; }

        public GameObject Box { get; }

        public GameObject Second { get; }

        public Mesh Mesh { get; }

        public Material Material { get; }
    }
}
