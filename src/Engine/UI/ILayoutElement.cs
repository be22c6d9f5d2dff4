namespace Engine.UI;

/// <summary>Something with sizes a layout can ask for; a negative size means "no opinion".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }

    /// <summary>Called before widths are read, children first.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called before heights are read, children first, after every width is set.</summary>
    void CalculateLayoutInputVertical();
}
