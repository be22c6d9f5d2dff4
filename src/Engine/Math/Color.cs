/*
 * Represents colours as bytes for compact storage and as floats for arithmetic, and converts
 * between the two. Blending of byte colours is done in floats and rounded back at the end. The
 * float form does not limit its channels, so intensities above 1 survive until ToColor32 clamps
 * them. It also converts to and from hue, saturation and value, and reads hex text.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Mathematics;

/// <summary>A colour of four bytes, the form vertex colours and voxels carry.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public ColorF ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static Color32 Lerp(Color32 a, Color32 b, float t) => ColorF.Lerp(a.ToColor(), b.ToColor(), t).ToColor32();
}

/// <summary>A colour of four floats in 0..1 (more where it is an intensity).</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1f, 1f, 1f);
    public static readonly ColorF Black = new(0f, 0f, 0f);
    public static readonly ColorF Clear = new(0f, 0f, 0f, 0f);
    public static readonly ColorF Red = new(1f, 0f, 0f);
    public static readonly ColorF Green = new(0f, 1f, 0f);
    public static readonly ColorF Blue = new(0f, 0f, 1f);
    public static readonly ColorF Yellow = new(1f, 0.92f, 0.016f);
    public static readonly ColorF Gray = new(0.5f, 0.5f, 0.5f);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public Vector4 ToVector4() => new(R, G, B, A);

    public ColorF WithAlpha(float a) => this with { A = a };

    public static ColorF Lerp(ColorF a, ColorF b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new ColorF(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too: White times 0.5 is half transparent as well as grey. Use WithAlpha
    /// afterwards to keep the opacity.
    /// </summary>
    public static ColorF operator *(ColorF a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Hue, saturation and value, each in 0..1 (hue 0 and 1 both red), of the colour's red, green and blue.</summary>
    public static (float H, float S, float V) RgbToHsv(ColorF c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var delta = max - min;
        // Black and greys have no hue, and going on would divide by zero, so hue and saturation
        // are reported as 0.
        if (max <= 0f || delta <= 0f)
        {
            return (0f, 0f, max);
        }

        float h;
        // Hue is counted in sixths of the circle, measured from the strongest channel: red at 0,
        // green at 2, blue at 4. The other two channels shift it by at most 1 either way.
        if (max == c.R)
        {
            h = (c.G - c.B) / delta;
        }
        else if (max == c.G)
        {
            h = 2f + ((c.B - c.R) / delta);
        }
        else
        {
            h = 4f + ((c.R - c.G) / delta);
        }

        h /= 6f;
        // Reds leaning to blue come out negative: (1, 0, 0.5) gives -0.5 / 6, about -0.083, which
        // wraps to 0.917.
        if (h < 0f)
        {
            h += 1f;
        }

        return (h, delta / max, max);
    }

    /// <summary>
    /// The opaque colour of a hue, saturation and value. Unless <paramref name="clamp"/>, a value above 1 gives
    /// channels above 1 (an intensity), as a colour read from a bright material converts back unchanged.
    /// </summary>
    public static ColorF HsvToRgb(float h, float s, float v, bool clamp = true)
    {
        if (clamp)
        {
            s = Math.Clamp(s, 0f, 1f);
            v = Math.Clamp(v, 0f, 1f);
        }

        if (s <= 0f)
        {
            return new ColorF(v, v, v);
        }

        // Only the fraction of the hue counts, so 1.25 and -0.75 both act as 0.25.
        var sector = (h - MathF.Floor(h)) * 6f;
        // A tiny negative hue can round up to a full 6 sectors; the remainder brings it back to
        // red.
        var i = (int)MathF.Floor(sector) % 6;
        var f = sector - MathF.Floor(sector);
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        // Each sector keeps one channel at v and one at p while the third slides between them. Hue
        // 0.25 with s and v at 1 gives sector 1.5, so i is 1, f is 0.5 and the result is (0.5, 1,
        // 0).
        return i switch
        {
            0 => new ColorF(v, t, p),
            1 => new ColorF(q, v, p),
            2 => new ColorF(p, v, t),
            3 => new ColorF(p, q, v),
            4 => new ColorF(t, p, v),
            _ => new ColorF(v, p, q),
        };
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out ColorF color)
    {
        // A failed parse leaves the caller with white.
        color = White;
        var s = text.TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Six digits get an opaque alpha byte appended, so both lengths unpack the same way:
            // FF8000 becomes FF8000FF.
            v = (v << 8) | 0xFF;
        }

        color = new ColorF(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Rounds to the nearest step before clamping: 0.5 becomes 128, while 2 is held at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
