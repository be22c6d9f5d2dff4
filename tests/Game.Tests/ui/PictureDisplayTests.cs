using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick;
using Halvrick.Core.Levels;
using Publisher;

namespace Game.Tests.UI;

/// <summary>
/// The picture holds when the renderer gets faster: the start screen and a frame of ploughing into the first
/// monster, played the same way each time, are compared with pictures kept from before, block by block at a
/// sixty-fourth of the area, so edges (anti-aliasing), flying debris and a frame's difference in timing pass,
/// while a changed colour, light, sky or a missing object does not.
/// </summary>
/// <remarks>
/// HALVRICK_RECORD_PICTURES=folder writes the pictures anew (into that folder) instead of comparing.
/// </remarks>
[Collection(DisplayCollection.Name)]
public sealed class PictureDisplayTests(DisplayFixture fixture)
{
    private const float Frame = 1f / 60f;
    private const int Block = 8;

    [DisplayFact]
    public void The_start_screen_and_a_ploughing_frame_keep_their_scene_colours_and_light()
    {
        // The monster's attacks are off: their shells would carve the monster before the vehicle reaches it and
        // put the picture's moment elsewhere; the pictures are about the scene's colours and light.
        fixture.Run(window =>
        {
            using var booted = DisplayGame.Boot(window, remoteOverride: "{\"attack_disabled\": 1}");
            var platform = booted.Platform;
            var game = booted.Game;
            var level = booted.Level;
            var vehicle = booted.LevelFlow<LevelVehicleController>().Vehicle!;
            var health = level.Monster!.MonsterHealth;

            game.World.Frames(60, Frame);
            var start = window.CaptureFrame()!;
            Screenshots.Keep(start, "picture_start");

            // The first stock's bomb throws a fire of random sparks at the first contact; this picture follows
            // the renderer, so the bomb stays home.
            foreach (var bomb in vehicle.VehicleController.GetComponentsInChildren<Halvrick.Vehicles.VoxelBomb>())
            {
                bomb.GameObject.SetActive(false);
            }

            platform.Input.MousePosition = new Vector2(window.ScreenWidth * 0.62f, window.ScreenHeight * 0.42f);
            game.World.Step(Frame);
            platform.Input.MouseButtonsDown.Add(MouseButton.Left);
            game.World.Step(Frame);
            platform.Input.MouseButtonsDown.Remove(MouseButton.Left);
            var untouched = health.VoxelsCount.Value;
            var spline = level.Info.Spline!.Spline!;
            Assert.True(DisplayGame.StepUntil(game, () => booted.Steer(spline, vehicle) && health.VoxelsCount.Value < untouched, 60 * 20), "the vehicle never reached the monster");
            DisplayGame.StepUntil(game, () => !booted.Steer(spline, vehicle), 12);

            // The finish camera takes the view at the first contact: the picture waits for its blend to end, so
            // where the camera stands does not hang on the frame the contact fell in.
            var brain = game.Project.Container.Resolve<Camera>().GetComponent<Engine.Rendering.CameraBrain>()!;
            DisplayGame.StepUntil(game, () => booted.Steer(spline, vehicle) && !brain.IsBlending, 120);
            var plough = window.CaptureFrame()!;
            Screenshots.Keep(plough, "picture_plough");

            if (Environment.GetEnvironmentVariable("HALVRICK_RECORD_PICTURES") is { Length: > 0 } record)
            {
                Directory.CreateDirectory(record);
                Downscale(start).SavePpm(Path.Combine(record, "start.ppm"));
                Downscale(plough).SavePpm(Path.Combine(record, "plough.ppm"));
                return;
            }

            // The start screen stands still: its blocks match where they are, but for edges.
            Compare("start", Downscale(start), Fixture("start.ppm"), reach: 1, allowedShare: 0.02, meanLimit: 3.0);
            // Ploughing shakes the camera, throws debris at random and carves a frame either way; the physics
            // never plays two runs alike to the voxel, so the flying debris moves the mean from run to run
            // (4 to 6 between two runs of the same build). The typical block's difference does not move with
            // it (1 to 3), while light 5 % darker or a tint of 12 in one channel puts it at 6 or more.
            Compare("plough", Downscale(plough), Fixture("plough.ppm"), reach: 2, allowedShare: 0.05, medianLimit: 4.0);
        });
    }


    /// <summary>The mean colour of each block of the picture.</summary>
    private static ImageRgba Downscale(ImageRgba image)
    {
        var w = image.Width / Block;
        var h = image.Height / Block;
        var pixels = new byte[w * h * 4];
        for (var by = 0; by < h; by++)
        {
            for (var bx = 0; bx < w; bx++)
            {
                int r = 0, g = 0, b = 0;
                for (var y = 0; y < Block; y++)
                {
                    for (var x = 0; x < Block; x++)
                    {
                        var p = image[(bx * Block) + x, (by * Block) + y];
                        r += p.R;
                        g += p.G;
                        b += p.B;
                    }
                }

                var i = ((by * w) + bx) * 4;
                pixels[i] = (byte)(r / (Block * Block));
                pixels[i + 1] = (byte)(g / (Block * Block));
                pixels[i + 2] = (byte)(b / (Block * Block));
                pixels[i + 3] = 255;
            }
        }

        return new ImageRgba(w, h, pixels);
    }

    private static ImageRgba Fixture(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "pictures", name));
        // A binary PPM as SavePpm writes it: three header lines, then the rows.
        var at = 0;
        var fields = new List<int>();
        for (var lines = 0; lines < 3; at++)
        {
            if (bytes[at] == '\n')
            {
                lines++;
            }
        }

        foreach (var word in System.Text.Encoding.ASCII.GetString(bytes, 0, at).Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Skip(1))
        {
            fields.Add(int.Parse(word, System.Globalization.CultureInfo.InvariantCulture));
        }

        var (w, h) = (fields[0], fields[1]);
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            pixels[i * 4] = bytes[at + (i * 3)];
            pixels[(i * 4) + 1] = bytes[at + (i * 3) + 1];
            pixels[(i * 4) + 2] = bytes[at + (i * 3) + 2];
            pixels[(i * 4) + 3] = 255;
        }

        return new ImageRgba(w, h, pixels);
    }

    /// <summary>
    /// Fails when too many blocks find no block of about their colour within a few blocks of their place in
    /// the other picture (both ways round, so a missing object counts as much as an added one), or when the
    /// mean (or the median) difference moved: a shaken camera passes, a changed colour or light does not.
    /// </summary>
    private static void Compare(string what, ImageRgba actual, ImageRgba expected, int reach, double allowedShare, double meanLimit = double.MaxValue, double medianLimit = double.MaxValue)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var (share, mean, median) = Distance(actual, expected, reach);
        var (backShare, backMean, backMedian) = Distance(expected, actual, reach);
        share = Math.Max(share, backShare);
        mean = Math.Max(mean, backMean);
        median = Math.Max(median, backMedian);
        Assert.True(share <= allowedShare && mean <= meanLimit && median <= medianLimit, $"the {what} picture changed: {share:P1} of its blocks differ, mean difference {mean:F1}, median {median:F0}");
    }

    private static (double Share, double Mean, double Median) Distance(ImageRgba from, ImageRgba to, int reach)
    {
        var off = 0;
        double sum = 0;
        var bests = new List<int>(from.Width * from.Height);
        for (var y = 0; y < from.Height; y++)
        {
            for (var x = 0; x < from.Width; x++)
            {
                var a = from[x, y];
                var best = int.MaxValue;
                for (var yy = Math.Max(0, y - reach); yy <= Math.Min(to.Height - 1, y + reach); yy++)
                {
                    for (var xx = Math.Max(0, x - reach); xx <= Math.Min(to.Width - 1, x + reach); xx++)
                    {
                        var e = to[xx, yy];
                        best = Math.Min(best, Math.Max(Math.Abs(a.R - e.R), Math.Max(Math.Abs(a.G - e.G), Math.Abs(a.B - e.B))));
                    }
                }

                sum += best;
                bests.Add(best);
                if (best > 48)
                {
                    off++;
                }
            }
        }

        var blocks = from.Width * from.Height;
        bests.Sort();
        return (off / (double)blocks, sum / blocks, bests[bests.Count / 2]);
    }
}
