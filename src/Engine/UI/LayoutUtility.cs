using Engine.Core;

namespace Engine.UI;

/// <summary>Reads the sizes a layout wants of an object from every layout element on it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? Get(rect, e => e.MinWidth, 0f) : Get(rect, e => e.MinHeight, 0f);

    /// <summary>The preferred size, never less than the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal
        ? MathF.Max(Get(rect, e => e.MinWidth, 0f), Get(rect, e => e.PreferredWidth, 0f))
        : MathF.Max(Get(rect, e => e.MinHeight, 0f), Get(rect, e => e.PreferredHeight, 0f));

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? Get(rect, e => e.FlexibleWidth, 0f) : Get(rect, e => e.FlexibleHeight, 0f);

    /// <summary>The highest-priority elements with an opinion decide; among equals the largest value wins.</summary>
    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        var elements = rect.LayoutElements;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e is Behaviour b && !b.IsActiveAndEnabled)
            {
                continue;
            }

            var v = read(e);
            if (v < 0f)
            {
                continue;
            }

            if (e.LayoutPriority > bestPriority)
            {
                bestPriority = e.LayoutPriority;
                best = v;
            }
            else if (e.LayoutPriority == bestPriority && v > best)
            {
                best = v;
            }
        }

        return best;
    }
}
