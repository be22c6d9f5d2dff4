namespace Halvrick.ContentBuilder.Voxels;

/// <summary>The voxel value a cell gets where a shape is painted; a paint may look at the cell it colours.</summary>
public delegate int Paint(int x, int y, int z);
