/*
 * Lays children out one after another along a main axis and side by side with the padding on the
 * other. Each axis has two steps: CalcAlongAxis adds up the children's sizes and stores the totals
 * in the base class, then SetChildrenAlongAxis reads those totals back and places each child. The
 * horizontal calculation must come first because it also collects Children, which the later steps
 * reuse. Axis 0 is width and 1 is height throughout.
 */
namespace Engine.UI;

/// <summary>Children in a row or a column: spacing, whether the group sets their sizes, and whether they share out spare room.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Applied between neighbours on the main axis only, so n children have n - 1 gaps.
    /// </summary>
    public float Spacing { get; set; }

    /// <summary>Give children their layout width (else they keep their own).</summary>
    public bool ControlChildWidth { get; set; } = true;

    /// <summary>
    /// When off, a child's current height serves as both its minimum and preferred height, and the
    /// group only moves it.
    /// </summary>
    public bool ControlChildHeight { get; set; } = true;

    /// <summary>Children count as flexible, so spare width goes to them.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>
    /// Raises each child's flexible height to at least 1. A child whose height is not controlled
    /// gets a larger slot from this, not a larger size.
    /// </summary>
    public bool ChildForceExpandHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // Rebuilds Children, so it has to run before the totals are taken from that list.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (!control)
        {
            // Equal minimum and preferred sizes keep the slot from shrinking below the child's own
            // size when room is short.
            min = axis == 0 ? child.Rect.Width : child.Rect.Height;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            var a = (RectAxis)axis;
            min = LayoutUtility.GetMinSize(child, a);
            preferred = LayoutUtility.GetPreferredSize(child, a);
            flexible = LayoutUtility.GetFlexibleSize(child, a);
        }

        if (expand)
        {
            // A floor, not a sum: a flexible size of 0 becomes 1, while 3 stays 3 and still earns
            // three shares.
            flexible = MathF.Max(flexible, 1f);
        }
    }

    private void CalcAlongAxis(int axis)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var totalMin = (float)padding;
        var totalPreferred = (float)padding;
        var totalFlexible = 0f;
        // True for width in a vertical group and for height in a horizontal one, where children
        // overlap in extent and the largest counts instead of the sum.
        var alongOtherAxis = IsVertical ^ (axis == 1);
        foreach (var child in Children)
        {
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }

        // The loop adds a gap after every child, so the last one is taken off. With padding 10,
        // spacing 5 and three children of 20, that is 10 + 75 - 5 = 80.
        if (!alongOtherAxis && Children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = IsVertical ^ (axis == 1);
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (alongOtherAxis)
        {
            var inner = size - padding;
            foreach (var child in Children)
            {
                GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // With size 100, padding 20 and a preferred size of 50, a child with no flexible
                // size gets 50 and a flexible one gets 80.
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    var own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    // The child keeps its own size and is aligned within the slot computed for it.
                    SetChildAlongAxis(child, axis, start + ((required - own) * alignment));
                }
            }

            return;
        }

        var pos = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var flexMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                // GetStartOffset adds the padding itself, so it is removed here to avoid counting
                // it twice.
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - padding);
            }
            else
            {
                // Room per unit of flexible size: a surplus of 100 over flexible sizes 1 and 3
                // gives 25, so the children grow by 25 and 75.
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        var minMaxLerp = 0f;
        // Equal totals would divide by zero. Otherwise the factor runs from 0 at the minimum to 1
        // at the preferred total: 150 between 100 and 200 gives 0.5. Below the minimum it stays 0
        // and the children overflow.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }

        foreach (var child in Children)
        {
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = min + ((preferred - min) * minMaxLerp) + (flexible * flexMultiplier);
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChildAlongAxis(child, axis, pos + ((childSize - own) * alignment));
            }

            // Advances by the slot, not by the child's own size, so an uncontrolled child does not
            // shift those after it.
            pos += childSize + Spacing;
        }
    }
}
