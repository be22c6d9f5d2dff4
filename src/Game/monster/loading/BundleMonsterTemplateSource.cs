using Engine.Content;
using Engine.Core;

namespace Halvrick.Monster;

/// <summary>
/// Monster templates from the downloadable content: the monster's record at its address and each part's
/// voxel record at the part's address, all checked against the catalogue by the bundle loader. A monster
/// built once is kept for the run, so replaying a level does not read its content again.
/// </summary>
public sealed class BundleMonsterTemplateSource(AssetBundleLoader bundles) : IMonsterTemplateSource
{
    private readonly Dictionary<string, Template> _built = new(StringComparer.Ordinal);

    public async Task<Template> LoadMonsterTemplateAsync(string address, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (_built.TryGetValue(address, out var known))
        {
            return known;
        }

        var record = await bundles.LoadAssetAsync<MonsterAssetRecord>(address, cancellationToken)
            ?? throw new InvalidOperationException($"The monster content \"{address}\" holds no monster.");
        var parts = record.Parts ?? [];
        foreach (var part in parts)
        {
            if (string.IsNullOrEmpty(part?.Model))
            {
                throw new InvalidOperationException($"A part of the monster content \"{address}\" names no voxel record.");
            }
        }

        // The parts are fetched and checked side by side; the template is built once all are in.
        var loads = parts.Select(p => bundles.LoadAssetAsync<byte[]>(p.Model, cancellationToken)).ToArray();
        var loaded = await Task.WhenAll(loads);
        var partRecords = new List<byte[]>(loaded.Length);
        for (var i = 0; i < loaded.Length; i++)
        {
            partRecords.Add(loaded[i] ?? throw new InvalidOperationException($"The voxel record \"{parts[i].Model}\" of the monster \"{address}\" is missing."));
        }

        Template template;
        try
        {
            template = MonsterTemplateBuilder.Build(record, partRecords);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidOperationException($"The monster content \"{address}\" cannot be built: {e.Message}", e);
        }

        _built[address] = template;
        Log.Info($"Monster \"{address}\" ({record.Parts!.Count} parts) is ready");
        return template;
    }
}
