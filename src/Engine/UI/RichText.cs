/*
 * Turns label markup into a flat list of segments in one pass from left to right. Characters
 * gather in a run, and an accepted tag first flushes that run under the style in force, then
 * changes the style or adds a sprite segment. Colour lives on a stack and bold in a counter, so
 * each nests and closes independently of the other. The private helpers only judge a tag's
 * contents.
 */
using System.Globalization;
using System.Text;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Reads the label markup: &lt;b&gt;…&lt;/b&gt;, &lt;color=#RRGGBB&gt; or #RRGGBBAA (or a few colour names)
/// …&lt;/color&gt;, and inline sprites &lt;sprite name="x"&gt;, &lt;sprite=3&gt; or &lt;sprite index=3&gt;.
/// Anything that is not a well-formed tag, or a closing tag with nothing open, stays as visible text,
/// so a typo shows on screen rather than swallowing the rest of the line.
/// </summary>
public static class RichText
{
    public static List<RichTextSegment> Parse(string? text)
    {
        var result = new List<RichTextSegment>();
        Parse(text, result);
        return result;
    }

    /// <summary>
    /// Appends without clearing the list, so a caller that reuses one, as Text does, has to empty
    /// it first.
    /// </summary>
    public static void Parse(string? text, List<RichTextSegment> into)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var colors = new Stack<ColorF>();
        var bold = 0;
        var run = new StringBuilder();

        // Stamps the run with the style at the moment of the call, so it must come before any
        // change to the colours or bold, or earlier text would take the new style.
        void Flush()
        {
            if (run.Length > 0)
            {
                into.Add(new RichTextSegment(run.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0));
                run.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            var close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            var nextOpen = ch == '<' ? text.IndexOf('<', i + 1) : -1;
            // A bracket opens a tag only if its closing one comes before another opening one. With
            // openings at 2 and 6 and a close at 8, the one at 2 stays text and the tag at 6 is
            // still read.
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                run.Append(ch);
                i++;
                continue;
            }

            var tag = text.Substring(i + 1, close - i - 1);
            var lower = tag.ToLowerInvariant();
            if (lower == "b")
            {
                Flush();
                bold++;
            }
            else if (lower == "/b" && bold > 0)
            {
                Flush();
                bold--;
            }
            else if (lower.StartsWith("color=", StringComparison.Ordinal) && TryColor(Unquote(tag[6..]), out var color))
            {
                Flush();
                colors.Push(color);
            }
            else if (lower == "/color" && colors.Count > 0)
            {
                Flush();
                colors.Pop();
            }
            else if (TrySprite(tag, out var sprite))
            {
                Flush();
                into.Add(sprite with { Color = colors.Count > 0 ? colors.Peek() : null, Bold = bold > 0 });
            }
            else
            {
                // Only the bracket is taken here; scanning resumes right after it, so the rest of
                // the rejected tag joins the same run.
                run.Append(ch);
                i++;
                continue;
            }

            i = close + 1;
        }

        Flush();
    }

    /// <summary>The text without any tag that <see cref="Parse(string?)"/> understands (sprites dropped).</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var s in Parse(text))
        {
            sb.Append(s.Text);
        }

        return sb.ToString();
    }

    private static bool TrySprite(string tag, out RichTextSegment sprite)
    {
        sprite = default;
        if (!tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var rest = tag[6..].Trim();
        if (rest.StartsWith('='))
        {
            var value = Unquote(rest[1..].Trim());
            // Only bare digits count as an index: "3" does, while "-1" or a number too large for
            // an int falls through and becomes a sprite name.
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                sprite = RichTextSegment.Sprite(index);
                return true;
            }

            if (value.Length > 0 && !value.Contains(' '))
            {
                sprite = RichTextSegment.Sprite(value);
                return true;
            }

            return false;
        }

        // The first equals sign splits key from value, so a name may hold spaces here, unlike in
        // the short form above.
        var eq = rest.IndexOf('=');
        if (eq <= 0)
        {
            return false;
        }

        var key = rest[..eq].Trim().ToLowerInvariant();
        var val = Unquote(rest[(eq + 1)..].Trim());
        if (key == "name" && val.Length > 0)
        {
            sprite = RichTextSegment.Sprite(val);
            return true;
        }

        if (key == "index" && int.TryParse(val, NumberStyles.None, CultureInfo.InvariantCulture, out var i))
        {
            sprite = RichTextSegment.Sprite(i);
            return true;
        }

        return false;
    }

    private static string Unquote(string s)
    {
        s = s.Trim();
        // The length check keeps a lone quote character from being sliced as a pair; unmatched
        // quotes stay in place.
        return s.Length >= 2 && ((s[0] == '"' && s[^1] == '"') || (s[0] == '\'' && s[^1] == '\'')) ? s[1..^1] : s;
    }

    private static bool TryColor(string value, out ColorF color)
    {
        if (value.StartsWith('#'))
        {
            return ColorF.TryParseHex(value, out color);
        }

        color = value.ToLowerInvariant() switch
        {
            "white" => ColorF.White,
            "black" => ColorF.Black,
            "red" => ColorF.Red,
            "green" => ColorF.Green,
            "blue" => ColorF.Blue,
            "yellow" => ColorF.Yellow,
            "grey" or "gray" => ColorF.Gray,
            _ => ColorF.Clear,
        };
        // Clear doubles as the mark for an unknown name, which makes Parse leave the tag as
        // visible text.
        return color != ColorF.Clear;
    }
}
