using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Decides when an action starts, performs and cancels. The one kind is "Press(pressPoint,behavior)":
/// a press crosses the press point upwards; a release falls below three quarters of it, so a value
/// hovering at the press point does not chatter.
/// </summary>
public sealed class InputInteraction
{
    public const float DefaultPressPoint = 0.5f;

    private InputInteraction(string text, float pressPoint, PressBehavior behavior)
    {
        Text = text;
        PressPoint = pressPoint;
        Behavior = behavior;
    }

    public string Text { get; }

    public float PressPoint { get; }

    public float ReleasePoint => PressPoint * 0.75f;

    public PressBehavior Behavior { get; }

    public static InputInteraction DefaultPress { get; } = new("Press", DefaultPressPoint, PressBehavior.PressOnly);

    /// <summary>Builds the interactions of a list; unknown ones are logged and left out.</summary>
    public static IReadOnlyList<InputInteraction> ParseList(string? text, string owner)
    {
        var result = new List<InputInteraction>();
        foreach (var entry in NamedParameters.ParseList(text))
        {
            if (!string.Equals(entry.Name, "Press", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"Input interaction '{entry.Text}' on {owner} is unknown; it is ignored.");
                continue;
            }

            var point = entry.GetFloat("pressPoint", DefaultPressPoint);
            if (point <= 0f)
            {
                Log.Warning($"Input interaction '{entry.Text}' on {owner} has a press point of {point}; {DefaultPressPoint} is used.");
                point = DefaultPressPoint;
            }

            var behavior = (int)entry.GetFloat("behavior", 0f);
            if (behavior is < 0 or > 2)
            {
                Log.Warning($"Input interaction '{entry.Text}' on {owner} has an unknown behavior {behavior}; press only is used.");
                behavior = 0;
            }

            result.Add(new InputInteraction(entry.Text, point, (PressBehavior)behavior));
        }

        return result;
    }
}
