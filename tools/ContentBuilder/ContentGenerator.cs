/*
 * Turns the designs into the files under `models/`, held in memory as path and bytes. `Generate`
 * has each design built into voxel records, rejects clashing record paths, then encodes the
 * records and adds one JSON file per monster and per vehicle. An index of the records comes last,
 * and the whole list is sorted by path.
 */
using System.Text;
using Halvrick.ContentBuilder.Monsters;
using Halvrick.ContentBuilder.Records;
using Halvrick.ContentBuilder.Vehicles;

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

    /// <summary>Every tier of every vehicle, tiers in order.</summary>
    public static IReadOnlyList<BuiltVehicle> BuildVehicles(IEnumerable<IVehicleDesign> designs) =>
        designs.SelectMany(d => Enumerable.Range(0, d.TierCount).Select(t => VehicleAssembler.Assemble(d, t))).ToList();

    public static IReadOnlyList<GeneratedFile> Generate() => Generate(ContentCatalog.Models, ContentCatalog.Monsters, ContentCatalog.Vehicles);

    /// <summary>Every file under <c>models/</c>, sorted by path.</summary>
    public static IReadOnlyList<GeneratedFile> Generate(IEnumerable<IModelDesign> modelDesigns, IEnumerable<IMonsterDesign> monsterDesigns, IEnumerable<IVehicleDesign> vehicleDesigns)
    {
        // These lists are materialised, so the repeated passes over monsters and vehicles below do
        // not assemble them again.
        var models = BuildModels(modelDesigns);
        var monsters = BuildMonsters(monsterDesigns);
        var vehicles = BuildVehicles(vehicleDesigns);
        var records = models.Concat(monsters.SelectMany(m => m.Parts)).Concat(vehicles.SelectMany(v => v.Records)).ToList();
        // Checked before any encoding, because two records at one path would overwrite each other;
        // it also keeps the keys of the scale dictionary below unique.
        var duplicate = records.GroupBy(r => r.Path).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new InvalidOperationException($"Two designs write {duplicate.Key}.");
        }

        var files = records
            .Select(r => new GeneratedFile(r.Path + RecordExtension, VoxelRecordFile.Encode(r.SizeX, r.SizeY, r.SizeZ, r.Cells)))
            .Concat(monsters.Select(m => new GeneratedFile(m.FilePath, Utf8(ContentJson.Write(m.File)))))
            .Concat(vehicles.Select(v => new GeneratedFile(v.FilePath, Utf8(ContentJson.Write(v.File)))))
            .ToList();

        // Vehicle records say the scale they are drawn at, so a reader of the index alone can place them.
        var scales = vehicles.SelectMany(v => v.Records.Select(r => (r.Path, v.File.VoxelSize))).ToDictionary(e => e.Path, e => e.VoxelSize);
        // Lists voxel records only, not the JSON files. Props and monster parts have no entry in
        // `scales`, so their `VoxelSize` is null.
        var index = records
            .OrderBy(r => r.Path, StringComparer.Ordinal)
            .Select(r => new ModelIndexEntry
            {
                Path = r.Path,
                Size = [r.SizeX, r.SizeY, r.SizeZ],
                Voxels = r.SolidCount,
                VoxelSize = scales.TryGetValue(r.Path, out var scale) ? scale : null,
            })
            .ToList();
        files.Add(new GeneratedFile($"{ModelsFolder}/index.json", Utf8(ContentJson.Write(index))));
        // Ordinal order does not vary with the machine's culture, so the sequence is repeatable.
        return files.OrderBy(f => f.Path, StringComparer.Ordinal).ToList();
    }

    private static BuiltModel Build(IModelDesign design)
    {
        var canvas = design.Draw();
        // Cropping drops the empty margin around a drawing, so the record's size is that of its
        // solid cells unless the design keeps its full grid.
        var box = design.KeepFullSize ? canvas.Bounds : canvas.SolidBounds();
        if (box.IsEmpty)
        {
            throw new InvalidOperationException($"Model {design.Path} has no voxel.");
        }

        return new BuiltModel($"{ModelsFolder}/{design.Path}", box.SizeX, box.SizeY, box.SizeZ, canvas.Extract(box));
    }

    private static byte[] Utf8(string text) => new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
}
