/*
 * Splits processor and interaction lists into entries and reads their arguments on demand.
 * ParseList cuts the text at top-level commas and ParseOne breaks each entry into a name and raw
 * strings. Numbers are parsed only in GetFloat, where the caller supplies the fallback and Text
 * lets the warning quote the entry.
 */
using System.Globalization;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// One entry of a processor or interaction list such as "Clamp(min=-2,max=2)": its name and its
/// arguments as written. Lists separate entries with commas outside the parentheses.
/// </summary>
public sealed record NamedParameters(string Name, IReadOnlyDictionary<string, string> Arguments, string Text)
{
    public static IReadOnlyList<NamedParameters> ParseList(string? text)
    {
        var result = new List<NamedParameters>();
        if (string.IsNullOrWhiteSpace(text))
        {
            return result;
        }

        var depth = 0;
        var start = 0;
        // Runs one step past the end, where a made-up comma closes the last entry. Commas inside
        // parentheses have depth above 0, so "Clamp(min=0,max=1),Invert" gives two entries.
        for (var i = 0; i <= text.Length; i++)
        {
            var c = i < text.Length ? text[i] : ',';
            if (c == '(')
            {
                depth++;
            }
            else if (c == ')')
            {
                // Held at 0 so that a stray closing parenthesis does not stop later commas from
                // separating entries.
                depth = Math.Max(0, depth - 1);
            }
            else if (c == ',' && depth == 0)
            {
                var entry = text[start..i].Trim();
                if (entry.Length > 0)
                {
                    result.Add(ParseOne(entry));
                }

                start = i + 1;
            }
        }

        return result;
    }

    /// <summary>A number argument, or the fallback when it is missing; a malformed one is logged.</summary>
    public float GetFloat(string name, float fallback)
    {
        if (!Arguments.TryGetValue(name, out var raw))
        {
            return fallback;
        }

        // The invariant culture makes "0.5" read the same whatever the machine's language.
        if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        // Accepting true and false here is what lets GetBool go through GetFloat: "false" becomes
        // 0, and any nonzero number counts as true.
        if (bool.TryParse(raw, out var flag))
        {
            return flag ? 1f : 0f;
        }

        Log.Warning($"Input parameter '{name}={raw}' in '{Text}' is not a number; {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
        return fallback;
    }

    public bool GetBool(string name, bool fallback) => GetFloat(name, fallback ? 1f : 0f) != 0f;

    private static NamedParameters ParseOne(string entry)
    {
        var open = entry.IndexOf('(');
        if (open < 0)
        {
            return new NamedParameters(entry, new Dictionary<string, string>(), entry);
        }

        var name = entry[..open].Trim();
        var close = entry.LastIndexOf(')');
        var inner = close > open ? entry[(open + 1)..close] : entry[(open + 1)..];
        // Argument names ignore case, and a repeated name keeps its last value.
        var args = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var piece in inner.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = piece.IndexOf('=');
            if (eq < 0)
            {
                args[piece] = string.Empty;
            }
            else
            {
                args[piece[..eq].Trim()] = piece[(eq + 1)..].Trim();
            }
        }

        return new NamedParameters(name, args, entry);
    }
}
