using Engine.Content;
using Engine.Core;
using Halvrick.Monster;
using VoxelEngine;

namespace Game.Tests.Levels;

/// <summary>
/// Monster templates by address as a test makes them, of real destructible clusters over small grids; a
/// gate holds every load back until opened.
/// </summary>
public sealed class FakeMonsterTemplates : IMonsterTemplateSource
{
    public const int PartVoxels = 100;

    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public TaskCompletionSource? Gate { get; set; }

    /// <summary>A monster of <paramref name="parts"/> parts of <see cref="PartVoxels"/> voxels; <paramref name="configure"/> sets each part up as the copy is made.</summary>
    public static Template Monster(string name, int parts, Action<int, DestructableVoxels>? configure = null) => new CodeTemplate(name, root =>
    {
        for (var i = 0; i < parts; i++)
        {
            var go = new GameObject($"Part{i}", root.Transform, root.World);
            go.AddComponent<VoxelsContainer>().Asset = new TextAsset($"Part{i}", Record(PartVoxels));
            var cluster = go.AddComponent<DestructableVoxels>();
            configure?.Invoke(i, cluster);
        }
    });

    /// <summary>The voxel record of a part's grid with <paramref name="voxels"/> of its cells filled.</summary>
    public static byte[] Record(int voxels)
    {
        var grid = new NativeArray3d<int>(10, 10, 1);
        for (var i = 0; i < voxels; i++)
        {
            grid.NativeArray[i] = Utilities.ToVoxel(180, 60, 40);
        }

        var bytes = NativeArray3dSerializer.Serialize(grid, zip: true);
        grid.Dispose();
        return bytes;
    }

    public void Add(string address, Template template) => _templates[address] = template;

    public bool Has(string address) => _templates.ContainsKey(address);

    public async Task<Template> LoadMonsterTemplateAsync(string address, CancellationToken cancellationToken)
    {
        if (Gate is { } gate)
        {
            await gate.Task.WaitAsync(cancellationToken);
        }

        return _templates.TryGetValue(address, out var template)
            ? template
            : throw new InvalidOperationException($"No monster at \"{address}\".");
    }
}
