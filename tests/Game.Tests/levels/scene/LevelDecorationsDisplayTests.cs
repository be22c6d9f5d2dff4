/*
 * Renders the first level's decorations in a real window and judges them from captured pictures.
 * One fixture run builds a world, instantiates the level and moves a single camera from the
 * creature to the sign, the screen and the sky, capturing frames at each stop. Look places the
 * camera, and Changed lists the sampled pixels that differ between two captures. Measurements and
 * pictures leave the run as a tuple, and the assertions then work on that tuple alone. The stops
 * share one world and one camera, so their order matters: anything measured through the camera
 * must be taken before the next Look.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Drumvale;

namespace Game.Tests.Levels.Scene;

/// <summary>
/// The first level's decorations in the window, each seen by a camera of the test's own: a creature that
/// has walked between two pictures, a sign showing one of the sign pictures, a screen whose colour has moved on, the
/// victory sky over the monster once it is shown.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LevelDecorationsDisplayTests(DisplayFixture fixture)
{
    private const float Frame = 1f / 60f;

    private static readonly Resources Content = WithContent(new Resources());

    [DisplayFact]
    public void The_first_levels_creature_walks_its_sign_shows_a_picture_its_screen_changes_colour_and_its_victory_sky_opens()
    {
        // The world lives only inside this delegate and is disposed when it returns, so whatever
        // the assertions need has to be in the returned tuple.
        var result = fixture.Run(platform =>
        {
            using var world = EngineSetup.CreateWorld(platform);
            // Instantiate below is given no world, so the current one has to be set first.
            world.MakeCurrent();
            var root = Content.Load<Template>("levels/templates/Level_1")!.Instantiate();
            var decorations = root.Transform.Find("Decorations")!;
            var camera = new GameObject("Test camera", world: world).AddComponent<Camera>();
            camera.FieldOfView = 50f;
            world.Frames(10, Frame);

            // The creature alone in its part of the world: the others and the moving tiles out of the picture.
            var creature = decorations.GameObject.GetComponentsInChildren<AlienMove>()[0];
            // Only direct children are switched off, which works because the creature itself is
            // one; were it nested deeper, its parent would be hidden and the creature with it.
            foreach (var other in decorations.Children.Where(c => c != creature.Transform))
            {
                other.GameObject.SetActive(false);
            }

            // The midpoint of the two bounds is the centre of the walking area, so the camera can
            // stay still while the creature moves about.
            var box = (creature.TopLeftBound + creature.BottomRightBound) * 0.5f;
            Look(camera, box + new Vector3(0f, 1.2f, 0f), new Vector3(0f, 3f, -13f));
            world.Frames(1, Frame);
            var before = platform.CaptureFrame()!;
            var startedAt = creature.Transform.Position;
            // 150 frames of 1/60 s give the creature 2.5 seconds; the distance below is the
            // straight line from start to end, not the path walked.
            world.Frames(150, Frame);
            var after = platform.CaptureFrame()!;
            var walked = Vector3.Distance(startedAt, creature.Transform.Position);
            var changed = Changed(before, after);
            // Projected now, while the camera still stands where it took the picture; after the
            // next Look the same world point would land elsewhere on the screen.
            var seen = camera.WorldToScreenPoint(creature.Transform.Position + new Vector3(0f, 1.5f, 0f));
            Screenshots.Keep(after, "decorations-creature");

            // The sign and the screen were hidden for the creature's pictures and have to be
            // active again to be drawn.
            foreach (var child in decorations.Children)
            {
                child.GameObject.SetActive(true);
            }

            var sign = decorations.GameObject.GetComponentsInChildren<UIImageSpriteRandomizer>()[0];
            var boardCentre = sign.Transform.Find("Board")!.Position;
            // Rotating -Z by the sign's own rotation puts the camera 8 units out on the board's
            // local -Z side, however the sign is turned in the level.
            Look(camera, boardCentre, (sign.Transform.Rotation.Rotate(-Vector3.UnitZ) * 8f) + new Vector3(0f, 0.5f, 0f));
            world.Frames(2, Frame);
            var signShot = platform.CaptureFrame()!;
            var picture = sign.GetComponent<Engine.UI.Image>()!.Sprite!;
            Screenshots.Keep(signShot, "decorations-sign");

            var screen = decorations.Find("Screen")!;
            Look(camera, screen.Position, (screen.Rotation.Rotate(-Vector3.UnitZ) * 12f) + new Vector3(0f, 0.5f, 0f));
            world.Frames(2, Frame);
            var screenBefore = platform.CaptureFrame()!;
            world.Frames(90, Frame);
            var screenAfter = platform.CaptureFrame()!;
            Screenshots.Keep(screenAfter, "decorations-screen");

            var sky = root.GetComponentInChildren<SkydomeLevelSwitch>()!;
            // The camera ends up 9 above the sky's origin and 40 back, looking slightly upwards.
            // It does not move between the two captures, so the difference comes from the scene.
            Look(camera, sky.Transform.Position + new Vector3(0f, 11f, 0f), new Vector3(0f, -2f, -40f));
            world.Frames(2, Frame);
            var closed = platform.CaptureFrame()!;
            sky.Show();
            world.Frames(2, Frame);
            var open = platform.CaptureFrame()!;
            Screenshots.Keep(open, "decorations-victory-sky");
            var opened = Changed(closed, open).Count;
            return (walked, changed, seen, before.Width, before.Height, signShot, picture, screenBefore, screenAfter, opened);
        });

        Assert.True(result.walked > 0.5f, $"the creature walked {result.walked} m");
        // Changed samples every second pixel both ways, so 150 samples stand for roughly 600
        // pixels. Passing this also guarantees that the averages below have something to average.
        Assert.True(result.changed.Count > 150, $"{result.changed.Count} pixels changed");
        // What changed lies round the creature, not elsewhere.
        var centre = new Vector2(result.changed.Average(p => p.X), result.changed.Average(p => p.Y));
        // Screen points count Y from the bottom and picture rows from the top, so Y is flipped: at
        // height 720, a point at 200 becomes row 520.
        var (sx, sy) = (result.seen.X, result.Height - result.seen.Y);
        Assert.True(Vector2.Distance(centre, new Vector2(sx, sy)) < result.Width / 6f, $"changes centred at {centre}, the creature at ({sx}, {sy})");

        // The board fills the middle of its picture with the chosen sign's background colour.
        var background = result.picture.Texture.GetPixel(4, 4);
        var shot = result.signShot;
        // Samples every fourth pixel of the middle third each way. A 1280 by 720 picture would
        // give 107 by 60, or 6420 samples, of which more than 40 must match.
        var matching = 0;
        for (var y = shot.Height / 3; y < shot.Height * 2 / 3; y += 4)
        {
            for (var x = shot.Width / 3; x < shot.Width * 2 / 3; x += 4)
            {
                var (r, g, b, _) = shot[x, y];
                // The three channel differences are summed: 10 + 10 + 9 counts as a match, 10 + 10
                // + 10 does not.
                matching += Math.Abs(r - background.R) + Math.Abs(g - background.G) + Math.Abs(b - background.B) < 30 ? 1 : 0;
            }
        }

        Assert.True(matching > 40, $"{matching} samples show the {result.picture.Name} sign's colour");

        // Look aimed at the screen's position, so the middle pixel lies on it in both captures.
        // Comparing hue keeps a mere change of brightness from passing.
        var (r0, g0, b0, _) = result.screenBefore[result.screenBefore.Width / 2, result.screenBefore.Height / 2];
        var (r1, g1, b1, _) = result.screenAfter[result.screenAfter.Width / 2, result.screenAfter.Height / 2];
        var hueBefore = ColorF.RgbToHsv(new Color32(r0, g0, b0).ToColor()).H;
        var hueAfter = ColorF.RgbToHsv(new Color32(r1, g1, b1).ToColor()).H;
        Assert.True(MathF.Abs(hueBefore - hueAfter) > 0.02f, $"the screen's hue went from {hueBefore} to {hueAfter}");
        Assert.True(result.opened > 1000, $"the victory sky changed {result.opened} pixels");
    }

    /// <summary>
    /// The second vector is an offset from the target, not a position: at (0, 11, 0) with from (0,
    /// -2, -40) puts the camera at (0, 9, -40), facing along (0, 2, 40).
    /// </summary>
    private static void Look(Camera camera, Vector3 at, Vector3 from)
    {
        camera.Transform.Position = at + from;
        camera.Transform.Rotation = MathX.LookRotation(-from);
    }

    /// <summary>
    /// Both pictures must have the same size, since the first one's bounds index the second. Alpha
    /// is ignored, and the points returned are in picture coordinates, with Y as the row.
    /// </summary>
    private static List<Vector2> Changed(ImageRgba a, ImageRgba b)
    {
        var changed = new List<Vector2>();
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                var (ar, ag, ab, _) = a[x, y];
                var (br, bg, bb, _) = b[x, y];
                if (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb) > 40)
                {
                    changed.Add(new Vector2(x, y));
                }
            }
        }

        return changed;
    }

    /// <summary>
    /// Returns the instance it was given, so the static field can be created and registered in one
    /// expression before any Load.
    /// </summary>
    private static Resources WithContent(Resources resources)
    {
        Halvrick.GameBootstrap.RegisterContent(resources);
        return resources;
    }
}
