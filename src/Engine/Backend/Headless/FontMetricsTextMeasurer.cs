using System.Buffers.Binary;
using System.Numerics;
using Engine.Core;

namespace Engine.Backend.Headless;

/// <summary>
/// Text widths from a TrueType font's own advance table, worked out as the window's renderer works them out (the
/// font rasterised at <see cref="BaseSize"/> pixels of line height, whole-pixel advances, scaled to the size asked
/// for). Headless runs measure with it what the window will draw, without a GPU, so a check that a label fits
/// its box holds in the window too.
/// </summary>
public sealed class FontMetricsTextMeasurer : ITextMeasurer
{
    /// <summary>The line height the window's renderer rasterises its font at.</summary>
    public const int BaseSize = 72;

    private readonly FontAdvances _regular;
    private readonly FontAdvances _bold;

    public FontMetricsTextMeasurer(byte[] regularFont, byte[] boldFont)
    {
        _regular = new FontAdvances(regularFont);
        _bold = new FontAdvances(boldFont);
    }

    /// <summary>The measurer of the game's shipped font, found under a content folder beside the program or above it; null when it is not there.</summary>
    public static FontMetricsTextMeasurer? LoadShipped()
    {
        var regular = ShippedFonts.Find(ShippedFonts.Regular);
        var bold = ShippedFonts.Find(ShippedFonts.Bold);
        if (regular is null || bold is null)
        {
            return null;
        }

        try
        {
            return new FontMetricsTextMeasurer(File.ReadAllBytes(regular), File.ReadAllBytes(bold));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            Log.Warning($"The shipped font could not be read for its metrics: {e.Message}");
            return null;
        }
    }

    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return new Vector2(0f, fontSize);
        }

        var font = bold ? _bold : _regular;
        var widest = 0;
        var line = 0;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            if (codepoint == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }

            line += font.Advance(codepoint);
        }

        widest = Math.Max(widest, line);
        return new Vector2(widest * fontSize / BaseSize, lines * fontSize);
    }

    /// <summary>One font's advances in whole pixels at <see cref="BaseSize"/>, read from its cmap, hhea and hmtx tables.</summary>
    private sealed class FontAdvances
    {
        private readonly byte[] _data;
        private readonly int _cmap;
        private readonly int _hmtx;
        private readonly int _longMetrics;
        private readonly float _scale;
        private readonly Dictionary<int, int> _cache = [];
        private readonly int _fallback;

        public FontAdvances(byte[] data)
        {
            _data = data;
            var hhea = Table("hhea");
            _hmtx = Table("hmtx");
            var cmap = Table("cmap");
            var ascent = (short)U16(hhea + 4);
            var descent = (short)U16(hhea + 6);
            _longMetrics = U16(hhea + 34);
            if (ascent - descent <= 0 || _longMetrics == 0)
            {
                throw new InvalidDataException("the font has no line height or no advances");
            }

            _scale = BaseSize / (float)(ascent - descent);
            _cmap = UnicodeSubtable(cmap);
            _fallback = Advance('?');
        }

        /// <summary>A glyph the font lacks is drawn as its question mark, as the window draws it.</summary>
        public int Advance(int codepoint)
        {
            if (_cache.TryGetValue(codepoint, out var known))
            {
                return known;
            }

            var glyph = Glyph(codepoint);
            var advance = glyph == 0 && codepoint != '?' ? _fallback : (int)(U16(_hmtx + (4 * Math.Min(glyph, _longMetrics - 1))) * _scale);
            _cache[codepoint] = advance;
            return advance;
        }

        private int Table(string tag)
        {
            var count = U16(4);
            for (var i = 0; i < count; i++)
            {
                var record = 12 + (16 * i);
                if (_data[record] == tag[0] && _data[record + 1] == tag[1] && _data[record + 2] == tag[2] && _data[record + 3] == tag[3])
                {
                    return (int)U32(record + 8);
                }
            }

            throw new InvalidDataException($"the font has no {tag} table");
        }

        /// <summary>The format-4 (basic plane) Unicode subtable of the cmap.</summary>
        private int UnicodeSubtable(int cmap)
        {
            var count = U16(cmap + 2);
            for (var i = 0; i < count; i++)
            {
                var record = cmap + 4 + (8 * i);
                var platform = U16(record);
                var encoding = U16(record + 2);
                var subtable = cmap + (int)U32(record + 4);
                if ((platform == 3 && encoding == 1) || platform == 0)
                {
                    if (U16(subtable) == 4)
                    {
                        return subtable;
                    }
                }
            }

            throw new InvalidDataException("the font has no Unicode character map");
        }

        private int Glyph(int codepoint)
        {
            if (codepoint > 0xFFFF)
            {
                return 0;
            }

            var segments = U16(_cmap + 6) / 2;
            var ends = _cmap + 14;
            var starts = ends + (2 * segments) + 2;
            var deltas = starts + (2 * segments);
            var rangeOffsets = deltas + (2 * segments);
            for (var i = 0; i < segments; i++)
            {
                if (U16(ends + (2 * i)) < codepoint)
                {
                    continue;
                }

                var start = U16(starts + (2 * i));
                if (start > codepoint)
                {
                    return 0;
                }

                var delta = U16(deltas + (2 * i));
                var rangeOffset = U16(rangeOffsets + (2 * i));
                if (rangeOffset == 0)
                {
                    return (codepoint + delta) & 0xFFFF;
                }

                var glyph = U16(rangeOffsets + (2 * i) + rangeOffset + (2 * (codepoint - start)));
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }

            return 0;
        }

        private int U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(offset, 2));

        private uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(offset, 4));
    }
}
