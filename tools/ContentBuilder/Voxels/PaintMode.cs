namespace Halvrick.ContentBuilder.Voxels;

public enum PaintMode
{
    /// <summary>Every cell of the shape gets the paint and the current part.</summary>
    Replace = 0,

    /// <summary>Only empty cells are filled: a shape tucked behind what is already there.</summary>
    FillEmpty = 1,

    /// <summary>Only solid cells change colour and keep their part: markings, spots, a face on a head.</summary>
    Recolor = 2,

    /// <summary>The shape's cells are emptied.</summary>
    Carve = 3,
}
