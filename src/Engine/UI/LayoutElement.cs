namespace Engine.UI;

/// <summary>Overrides the sizes a layout reads from an object; a negative value leaves that size to the others.</summary>
public sealed class LayoutElement : UiBehaviour, ILayoutElement
{
    /// <summary>Layout groups skip this object altogether.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}
