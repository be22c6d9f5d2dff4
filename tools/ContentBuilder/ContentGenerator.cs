using System.Text;
using Halvrick.ContentBuilder.Monsters;
using Halvrick.ContentBuilder.Records;

namespace Halvrick.ContentBuilder;

/// <summary>
/// Builds every generated content file from the designs of <see cref="ContentCatalog"/>. Pure: the same
/// designs give the same bytes, which is what lets the committed files be checked against a rebuild.
/// </summary>
public static class ContentGenerator
{
    public const string ModelsFolder = "models";
    public const string RecordExtension = ".bytes";

    public static IReadOnlyList<BuiltModel> BuildModels(IEnumerable<IModelDesign> designs) => designs.Select(Build).ToList();

    public static IReadOnlyList<BuiltMonster> BuildMonsters(IEnumerable<IMonsterDesign> designs) => designs.Select(MonsterAssembler.Assemble).ToList();

    public static IReadOnlyList<GeneratedFile> Generate() => Generate(ContentCatalog.Models, ContentCatalog.Monsters);

    /// <summary>Every file under <c>models/</c>, sorted by path.</summary>
    public static IReadOnlyList<GeneratedFile> Generate(IEnumerable<IModelDesign> modelDesigns, IEnumerable<IMonsterDesign> monsterDesigns)
    {
        var models = BuildModels(modelDesigns);
        var monsters = BuildMonsters(monsterDesigns);
        var records = models.Concat(monsters.SelectMany(m => m.Parts)).ToList();
        var duplicate = records.GroupBy(r => r.Path).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new InvalidOperationException($"Two designs write {duplicate.Key}.");
        }

        var files = records
            .Select(r => new GeneratedFile(r.Path + RecordExtension, VoxelRecordFile.Encode(r.SizeX, r.SizeY, r.SizeZ, r.Cells)))
            .Concat(monsters.Select(m => new GeneratedFile(m.FilePath, Utf8(ContentJson.Write(m.File)))))
            .ToList();
        var index = records
            .OrderBy(r => r.Path, StringComparer.Ordinal)
            .Select(r => new ModelIndexEntry { Path = r.Path, Size = [r.SizeX, r.SizeY, r.SizeZ], Voxels = r.SolidCount })
            .ToList();
        files.Add(new GeneratedFile($"{ModelsFolder}/index.json", Utf8(ContentJson.Write(index))));
        return files.OrderBy(f => f.Path, StringComparer.Ordinal).ToList();
    }

    private static BuiltModel Build(IModelDesign design)
    {
        var canvas = design.Draw();
        var box = design.KeepFullSize ? canvas.Bounds : canvas.SolidBounds();
        if (box.IsEmpty)
        {
            throw new InvalidOperationException($"Model {design.Path} has no voxel.");
        }

        return new BuiltModel($"{ModelsFolder}/{design.Path}", box.SizeX, box.SizeY, box.SizeZ, canvas.Extract(box));
    }

    private static byte[] Utf8(string text) => new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
}
