/*
 * Build works in three passes: it cuts the segments into measured pieces (words, single spaces,
 * line breaks, sprites), gathers piece indexes into lines, then places the lines in the box and
 * joins like neighbours into items. Results stay in the instance until the next Build clears them,
 * and Items exposes the live list, so read it before building again. Text keeps separate instances
 * for drawing and measuring, so a measurement leaves the drawn items alone.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Breaks styled text into lines that fit a width (at spaces; a word wider than the line gets a line of
/// its own) and places the lines in a box by an anchor. Widths come from the platform's measurer, the
/// same one the backend draws with, so layout and drawing agree.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLayoutItem> _items = [];
    private readonly List<float> _lineWidths = [];

    public IReadOnlyList<TextLayoutItem> Items => _items;

    public int LineCount => _lineWidths.Count;

    public float FontSize { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    public void Build(IReadOnlyList<RichTextSegment> segments, TextLayoutSettings s, ITextMeasurer measurer, Func<RichTextSegment, Sprite?>? sprites = null)
    {
        _items.Clear();
        _lineWidths.Clear();
        FontSize = s.FontSize;
        var lineHeight = s.FontSize * s.LineSpacing;
        var pieces = new List<(string Text, ColorF Color, bool Bold, Sprite? Sprite, float Width, bool Space, bool Break)>();
        foreach (var seg in segments)
        {
            // A tag's colour replaces the label's, but the two alphas multiply, so fading the
            // label fades tagged text too: 0.5 under 0.5 gives 0.25.
            var color = seg.Color is { } c ? c with { A = c.A * s.Color.A } : s.Color;
            var bold = seg.Bold || s.Bold;
            if (seg.IsSprite)
            {
                var sprite = sprites?.Invoke(seg);
                if (sprite is not null)
                {
                    // Sprites are as tall as the font size and keep their shape: 32 by 16 at size
                    // 24 is 48 wide. Zero height falls back to a square.
                    var aspect = sprite.Size.Y > 0f ? sprite.Size.X / sprite.Size.Y : 1f;
                    pieces.Add((string.Empty, color, bold, sprite, s.FontSize * aspect, false, false));
                }

                continue;
            }

            var start = 0;
            var text = seg.Text;
            // Runs one step past the end so that the last word is added by the same code as the
            // others.
            for (var i = 0; i <= text.Length; i++)
            {
                var end = i == text.Length;
                var ch = end ? '\0' : text[i];
                if (!end && ch != ' ' && ch != '\n')
                {
                    continue;
                }

                if (i > start)
                {
                    var word = text[start..i];
                    pieces.Add((word, color, bold, null, measurer.Measure(word, s.FontSize, bold).X, false, false));
                }

                if (ch == ' ')
                {
                    pieces.Add((" ", color, bold, null, measurer.Measure(" ", s.FontSize, bold).X, true, false));
                }
                else if (ch == '\n')
                {
                    pieces.Add((string.Empty, color, bold, null, 0f, false, true));
                }

                start = i + 1;
            }
        }

        // Break into lines.
        var lines = new List<List<int>> { new() };
        var lineWidth = 0f;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Break)
            {
                lines.Add([]);
                lineWidth = 0f;
                continue;
            }

            var current = lines[^1];
            // The count check lets a word wider than the box stay on an empty line instead of
            // opening another. The 0.01 absorbs rounding: with 70 used of 100, a word of 30.005
            // stays and one of 30.02 wraps.
            if (s.Wrap && !p.Space && current.Count > 0 && lineWidth + p.Width > s.MaxWidth + 0.01f)
            {
                // Spaces at the end of a broken line take no room.
                while (current.Count > 0 && pieces[current[^1]].Space)
                {
                    current.RemoveAt(current.Count - 1);
                }

                current = [];
                lines.Add(current);
                lineWidth = 0f;
            }

            // When wrapping, spaces are dropped at the start of every line but the first, even
            // after an explicit break.
            if (p.Space && current.Count == 0 && lines.Count > 1 && s.Wrap)
            {
                continue;
            }

            current.Add(i);
            lineWidth += p.Width;
        }

        // Summed afresh because lineWidth still counted the trimmed spaces, which would shift
        // centred and right-aligned lines.
        foreach (var line in lines)
        {
            var w = 0f;
            foreach (var i in line)
            {
                w += pieces[i].Width;
            }

            _lineWidths.Add(w);
        }

        Width = _lineWidths.Count == 0 ? 0f : _lineWidths.Max();
        // Even empty text has one line, so Height is then one line height, not zero.
        Height = lines.Count * lineHeight;

        // Place the block in the box.
        var box = s.Box;
        // Relies on the order of TextAnchor, three columns per row: MiddleRight is 5, giving
        // column 2 and row 1.
        var column = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        // Lines go down from top. With a box from 0 to 100 and a Height of 60, top is 100, 80 or
        // 60.
        var top = row switch
        {
            0 => box.YMax,
            1 => box.Y + ((box.Height + Height) / 2f),
            _ => box.Y + Height,
        };
        for (var l = 0; l < lines.Count; l++)
        {
            var x = column switch
            {
                0 => box.X,
                1 => box.X + ((box.Width - _lineWidths[l]) / 2f),
                _ => box.XMax - _lineWidths[l],
            };
            var lineTop = top - (l * lineHeight);
            // Items hang from the top of their line, so extra spacing falls below: at size 20 and
            // spacing 1.5, the lower 10 of 30 stay empty.
            var y = lineTop - s.FontSize;
            var k = 0;
            var line = lines[l];
            while (k < line.Count)
            {
                var p = pieces[line[k]];
                if (p.Sprite is not null)
                {
                    _items.Add(new TextLayoutItem(new Rect(x, y, p.Width, s.FontSize), string.Empty, p.Color, p.Bold, p.Sprite, l));
                    x += p.Width;
                    k++;
                    continue;
                }

                // Neighbours in one style are drawn as one run.
                var text = p.Text;
                var w = p.Width;
                var j = k + 1;
                while (j < line.Count && pieces[line[j]] is { Sprite: null } q && q.Color == p.Color && q.Bold == p.Bold)
                {
                    text += q.Text;
                    w += q.Width;
                    j++;
                }

                // A run of only spaces yields no item, but x still moves past it.
                if (text.Trim().Length > 0)
                {
                    _items.Add(new TextLayoutItem(new Rect(x, y, w, s.FontSize), text, p.Color, p.Bold, null, l));
                }

                x += w;
                k = j;
            }
        }
    }
}
