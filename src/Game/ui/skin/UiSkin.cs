using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// The pictures the screens are drawn with, painted once in code: rounded panels and pills that slice to
/// any size, discs and rings, the coin, the win rays and a soft glow. All are white (or in their own
/// colours, the coin) so one picture serves every tint. One skin is made per window catalogue and shared
/// by the templates built from it.
/// </summary>
public sealed class UiSkin
{
    private const int PanelSize = 96;
    private const int PanelRadius = 30;
    private const int SmallRadius = 14;

    private readonly Dictionary<(int Width, int Height), Sprite> _bars = [];

    public UiSkin()
    {
        Panel = Sliced("Panel", PanelSize, PanelRadius);
        SmallPanel = Sliced("Small panel", 48, SmallRadius);
        Pill = Sliced("Pill", 64, 31.5f);
        Disc = Paint("Disc", 128, 128, (x, y) => Coverage(CircleDistance(x, y, 64f, 64f, 62f)));
        Ring = Paint("Ring", 128, 128, (x, y) => Coverage(MathF.Abs(CircleDistance(x, y, 64f, 64f, 54f)) - 8f));
        Coin = new Sprite(PaintCoin(), name: "Coin");
        Rays = new Sprite(PaintRays(), name: "Rays");
        Glow = Paint("Glow", 128, 128, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(64f)) / 64f;
            var t = Math.Clamp(1f - d, 0f, 1f);
            return t * t;
        });
        Star = new Sprite(PaintStar(), name: "Star");
        Vignette = Paint("Vignette", 160, 90, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x / 160f, y / 90f), new Vector2(0.5f)) / 0.7071f;
            var t = Math.Clamp((d - 0.35f) / 0.65f, 0f, 1f);
            return t * t * (3f - (2f * t));
        });
    }

    /// <summary>A rounded rectangle with a large corner, for cards and buttons.</summary>
    public Sprite Panel { get; }

    /// <summary>A rounded rectangle with a small corner, for chips and bars.</summary>
    public Sprite SmallPanel { get; }

    /// <summary>Fully rounded ends, for counters and progress bars.</summary>
    public Sprite Pill { get; }

    public Sprite Disc { get; }

    public Sprite Ring { get; }

    /// <summary>The soft-currency coin, in its own gold.</summary>
    public Sprite Coin { get; }

    /// <summary>A burst of twelve rays fading outwards, spun behind a won level.</summary>
    public Sprite Rays { get; }

    public Sprite Glow { get; }

    /// <summary>Clear in the middle and dense at the edges, for flashes that leave the race in view.</summary>
    public Sprite Vignette { get; }

    /// <summary>A five-pointed star, thrown as confetti.</summary>
    public Sprite Star { get; }

    /// <summary>
    /// A bar with round ends painted at its exact size, for images filled by amount: a filled image crops its
    /// picture rather than slicing it, so the picture must already have the bar's shape.
    /// </summary>
    public Sprite Bar(int width, int height)
    {
        width = Math.Max(2, width);
        height = Math.Max(2, height);
        if (!_bars.TryGetValue((width, height), out var bar))
        {
            var radius = height / 2f;
            bar = Paint($"Bar {width}x{height}", width, height, (x, y) =>
                Coverage(RoundedBoxDistance(x, y, width / 2f, height / 2f, width / 2f, height / 2f, radius)));
            _bars[(width, height)] = bar;
        }

        return bar;
    }

    private static Sprite Sliced(string name, int size, float radius)
    {
        var half = size / 2f;
        var border = MathF.Ceiling(radius) + 1f;
        return new Sprite(
            PaintTexture(name, size, size, (x, y) => Coverage(RoundedBoxDistance(x, y, half, half, half - 1f, half - 1f, radius))),
            border: new Vector4(border));
    }

    private static Sprite Paint(string name, int width, int height, Func<float, float, float> alpha) =>
        new(PaintTexture(name, width, height, alpha), name: name);

    private static Texture2D PaintTexture(string name, int width, int height, Func<float, float, float> alpha)
    {
        var texture = new Texture2D(width, height, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = Math.Clamp(alpha(x + 0.5f, y + 0.5f), 0f, 1f);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * 255f)));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Anti-aliased coverage of a shape from its signed distance in pixels (negative inside).</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float CircleDistance(float x, float y, float cx, float cy, float r) =>
        Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r;

    private static float RoundedBoxDistance(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        var qx = MathF.Abs(x - cx) - (hx - r);
        var qy = MathF.Abs(y - cy) - (hy - r);
        var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static Texture2D PaintCoin()
    {
        const int size = 96;
        var rim = new ColorF(0.80f, 0.45f, 0.05f);
        var face = new ColorF(1.00f, 0.80f, 0.18f);
        var shine = new ColorF(1.00f, 0.93f, 0.55f);
        var mark = new ColorF(0.90f, 0.58f, 0.08f);
        var texture = new Texture2D(size, size, "Coin");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var outer = Coverage(CircleDistance(px, py, 48f, 48f, 46f));
                if (outer <= 0f)
                {
                    texture.SetPixel(x, y, Color32.Clear);
                    continue;
                }

                // A rim, a lit face brighter towards the upper left, and a raised square mark in the middle.
                var inner = Coverage(CircleDistance(px, py, 48f, 48f, 38f));
                var light = Math.Clamp(1f - (Vector2.Distance(new Vector2(px, py), new Vector2(36f, 34f)) / 44f), 0f, 1f);
                var colour = ColorF.Lerp(rim, ColorF.Lerp(face, shine, light * 0.7f), inner);
                var markCover = Coverage(RoundedBoxDistance(px, py, 48f, 48f, 12f, 16f, 5f)) * inner;
                colour = ColorF.Lerp(colour, mark, markCover * 0.85f);
                texture.SetPixel(x, y, colour.WithAlpha(outer).ToColor32());
            }
        }

        texture.Apply();
        return texture;
    }

    private static Texture2D PaintRays()
    {
        const int size = 256;
        const int rays = 12;
        var texture = new Texture2D(size, size, "Rays");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - (size / 2f);
                var dy = y + 0.5f - (size / 2f);
                var r = MathF.Sqrt((dx * dx) + (dy * dy)) / (size / 2f);
                var angle = MathF.Atan2(dy, dx);
                var sector = (angle / MathF.Tau * rays) % 1f;
                if (sector < 0f)
                {
                    sector += 1f;
                }

                // Each ray covers the middle of its sector with soft edges, and the burst fades out to the rim.
                var ray = Math.Clamp((0.28f - MathF.Abs(sector - 0.5f)) * 12f, 0f, 1f);
                var fade = Math.Clamp(1f - (r * r), 0f, 1f);
                var a = ray * fade * MathF.Min(1f, r * 6f);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f)));
            }
        }

        texture.Apply();
        return texture;
    }

    private static Texture2D PaintStar()
    {
        const int size = 64;
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            var radius = i % 2 == 0 ? 30f : 13f;
            points[i] = new Vector2(32f + (MathF.Cos(angle) * radius), 32f - (MathF.Sin(angle) * radius));
        }

        var texture = new Texture2D(size, size, "Star");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Four samples per pixel are enough to soften the star's edges.
                var hits = 0;
                for (var s = 0; s < 4; s++)
                {
                    var p = new Vector2(x + 0.25f + ((s % 2) * 0.5f), y + 0.25f + ((s / 2) * 0.5f));
                    if (Inside(points, p))
                    {
                        hits++;
                    }
                }

                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(hits * 255 / 4)));
            }
        }

        texture.Apply();
        return texture;
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
