namespace Halvrick.ContentBuilder.Monsters;

/// <summary>A monster drawn as one grid whose cells each belong to a named part.</summary>
public interface IMonsterDesign
{
    /// <summary>Folder name under <c>models/monsters/</c>.</summary>
    string Name { get; }

    string DisplayName { get; }

    int Seed { get; }

    double VoxelSize { get; }

    MonsterSketch Draw();
}
