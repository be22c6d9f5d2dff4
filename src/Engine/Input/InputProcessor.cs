/*
 * Builds value processors from text such as "Scale(factor=2),Clamp(max=1)". ParseList lets
 * NamedParameters split the text, and Create picks the kind by name and reads its arguments once,
 * so Process only does arithmetic. The list keeps the written order, which matters to whoever
 * applies it: 0.8 scaled by 2 and then clamped to 1 gives 1, while the reverse gives 1.6.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Changes a binding's or an action's value on its way out: "Clamp(min,max)", "Invert",
/// "Scale(factor)", "Normalize(min,max,zero)", "AxisDeadzone(min,max)" and their two-component
/// kinds "InvertVector2(invertX,invertY)", "ScaleVector2(x,y)", "NormalizeVector2", "StickDeadzone(min,max)".
/// </summary>
public sealed class InputProcessor
{
    private readonly Func<Vector2, Vector2> _process;

    private InputProcessor(string text, Func<Vector2, Vector2> process)
    {
        Text = text;
        _process = process;
    }

    public string Text { get; }

    public Vector2 Process(Vector2 value) => _process(value);

    /// <summary>Builds the processors of a list; unknown ones are logged and left out so the rest still work.</summary>
    public static IReadOnlyList<InputProcessor> ParseList(string? text, string owner)
    {
        var result = new List<InputProcessor>();
        foreach (var entry in NamedParameters.ParseList(text))
        {
            var processor = Create(entry);
            if (processor is null)
            {
                Log.Warning($"Input processor '{entry.Text}' on {owner} is unknown; it is ignored.");
            }
            else
            {
                result.Add(processor);
            }
        }

        return result;
    }

    /// <summary>
    /// Returns null only for an unknown name, which ParseList logs. Missing or malformed arguments
    /// fall back to the defaults given here.
    /// </summary>
    private static InputProcessor? Create(NamedParameters p)
    {
        switch (p.Name.ToLowerInvariant())
        {
            case "clamp":
                {
                    var min = p.GetFloat("min", 0f);
                    var max = p.GetFloat("max", 1f);
                    // Math.Clamp throws when min is above max, so the order is settled here once
                    // rather than failing on each read.
                    if (min > max)
                    {
                        Log.Warning($"Input processor '{p.Text}' has min above max; they are swapped.");
                        (min, max) = (max, min);
                    }

                    return new InputProcessor(p.Text, v => new Vector2(Math.Clamp(v.X, min, max), Math.Clamp(v.Y, min, max)));
                }

            case "invert":
                return new InputProcessor(p.Text, v => -v);
            case "invertvector2":
                {
                    // Both axes flip unless told otherwise: "InvertVector2(invertX=false)" keeps X
                    // and flips Y.
                    var x = p.GetBool("invertX", true) ? -1f : 1f;
                    var y = p.GetBool("invertY", true) ? -1f : 1f;
                    return new InputProcessor(p.Text, v => new Vector2(v.X * x, v.Y * y));
                }

            case "scale":
                {
                    var factor = p.GetFloat("factor", 1f);
                    return new InputProcessor(p.Text, v => v * factor);
                }

            case "scalevector2":
                {
                    var scale = new Vector2(p.GetFloat("x", 1f), p.GetFloat("y", 1f));
                    return new InputProcessor(p.Text, v => v * scale);
                }

            case "normalize":
                {
                    var min = p.GetFloat("min", 0f);
                    var max = p.GetFloat("max", 1f);
                    // With no zero given it equals min, which selects the plain 0..1 mapping in
                    // Normalize.
                    var zero = p.GetFloat("zero", min);
                    return new InputProcessor(p.Text, v => new Vector2(Normalize(v.X, min, max, zero), Normalize(v.Y, min, max, zero)));
                }

            case "normalizevector2":
                // Normalizing a zero vector divides by zero and gives NaN. The limit is on the
                // squared length, so it stands for a length of 1e-6.
                return new InputProcessor(p.Text, v => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero);
            case "axisdeadzone":
                {
                    var min = p.GetFloat("min", 0.125f);
                    var max = p.GetFloat("max", 0.925f);
                    return new InputProcessor(p.Text, v => new Vector2(Deadzone(v.X, min, max), Deadzone(v.Y, min, max)));
                }

            case "stickdeadzone":
                {
                    var min = p.GetFloat("min", 0.125f);
                    var max = p.GetFloat("max", 0.925f);
                    return new InputProcessor(p.Text, v =>
                    {
                        var length = v.Length();
                        // Rescales the length and keeps the direction, unlike the per-axis
                        // deadzone. By default (0.3, 0.4) has length 0.5, which becomes 0.46875,
                        // giving about (0.281, 0.375). The tiny-length test avoids dividing by
                        // zero.
                        return length <= 1e-6f ? Vector2.Zero : v / length * Deadzone(length, min, max);
                    });
                }

            default:
                return null;
        }
    }

    /// <summary>Maps min..max to 0..1, or, with a zero between them, to -1..1 around it.</summary>
    private static float Normalize(float v, float min, float max, float zero)
    {
        // Each side of zero is scaled by its own width. With min 0, zero 5 and max 10, 7.5 gives
        // 0.5 and 2.5 gives -0.5. Results are not clamped, so 12 gives 1.4.
        if (zero > min)
        {
            return v >= zero
                ? (max > zero ? (v - zero) / (max - zero) : 0f)
                : -(v - zero) / (min - zero);
        }

        return max > min ? (v - min) / (max - min) : 0f;
    }

    /// <summary>
    /// Works on the size and puts the sign back at the end. Measuring from min makes the output
    /// start at 0 at the edge instead of jumping: with 0.125 and 0.925, 0.525 gives 0.5 and -0.525
    /// gives -0.5. If max is not above min, anything from min up counts as full.
    /// </summary>
    private static float Deadzone(float v, float min, float max)
    {
        var a = MathF.Abs(v);
        if (a < min)
        {
            return 0f;
        }

        var scaled = max > min ? Math.Clamp((a - min) / (max - min), 0f, 1f) : 1f;
        return MathF.CopySign(scaled, v);
    }
}
