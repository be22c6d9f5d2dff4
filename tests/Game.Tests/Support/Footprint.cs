using Engine.Rendering;
using Halvrick;

namespace Game.Tests.Support;

/// <summary>Where an object shows in a picture: the pixels that change when it is not drawn, and their rows.</summary>
public readonly record struct Footprint(int Pixels, int[] Rows)
{
    /// <summary>A pixel counts as changed by an object when one channel moves this much without it.</summary>
    public const int ChangedChannel = 24;

    public double ShareAbove(int row) => Pixels == 0 ? 0 : Rows.Count(r => r < row) / (double)Pixels;

    public override string ToString() => Pixels == 0 ? "nothing" : $"{Pixels} px in rows {Rows.Min()}-{Rows.Max()}";

    /// <summary>
    /// Draws the moment of <paramref name="picture"/> once more without the renderers (no time passes),
    /// compares, and draws them again.
    /// </summary>
    public static Footprint Of(GameBootstrap game, Engine.Backend.IPlatform window, ImageRgba picture, IReadOnlyList<Renderer> renderers) =>
        Between(picture, Without(game, window, renderers));

    /// <summary>The moment drawn once more without the renderers (no time passes); they are drawn again after.</summary>
    public static ImageRgba Without(GameBootstrap game, Engine.Backend.IPlatform window, IReadOnlyList<Renderer> renderers)
    {
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            r.Enabled = false;
        }

        game.World.Step(0f);
        var without = window.CaptureFrame()!;
        foreach (var r in renderers)
        {
            r.Enabled = true;
        }

        game.World.Step(0f);
        return without;
    }

    /// <summary>The pixels that differ between two pictures of the same size.</summary>
    public static Footprint Between(ImageRgba picture, ImageRgba other)
    {
        var rows = new List<int>();
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var a = picture[x, y];
                var b = other[x, y];
                if (Math.Abs(a.R - b.R) > ChangedChannel || Math.Abs(a.G - b.G) > ChangedChannel || Math.Abs(a.B - b.B) > ChangedChannel)
                {
                    rows.Add(y);
                }
            }
        }

        return new Footprint(rows.Count, [.. rows]);
    }
}
