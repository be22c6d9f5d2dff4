namespace Engine.UI;

public enum FillMethod
{
    /// <summary>Fill origin 0 grows from the left, 1 from the right.</summary>
    Horizontal,

    /// <summary>Fill origin 0 grows from the bottom, 1 from the top.</summary>
    Vertical,

    /// <summary>A sweep around the centre; fill origin 0 starts at the bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}
