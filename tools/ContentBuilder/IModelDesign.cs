using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder;

/// <summary>A single-record model (a prop, a test model). The drawing is cropped to its solid cells unless it says otherwise.</summary>
public interface IModelDesign
{
    /// <summary>Under <c>models/</c>, without extension, for example <c>props/rock_a</c>.</summary>
    string Path { get; }

    /// <summary>Keep the drawn grid's full size (a test model of an exact size).</summary>
    bool KeepFullSize => false;

    VoxelCanvas Draw();
}
