using Engine.Core;
using Halvrick.Monster;

namespace Game.Tests.Levels;

/// <summary>Monster templates by address as a test makes them; a gate holds every load back until opened.</summary>
public sealed class FakeMonsterTemplates : IMonsterTemplateSource
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public TaskCompletionSource? Gate { get; set; }

    public int Loads { get; private set; }

    /// <summary>A monster of <paramref name="parts"/> parts; <paramref name="configure"/> sets each part up as the copy is made.</summary>
    public static Template Monster(string name, int parts, Action<int, FakeMonsterPart>? configure = null) => new CodeTemplate(name, root =>
    {
        for (var i = 0; i < parts; i++)
        {
            var part = new GameObject($"Part{i}", root.Transform, root.World).AddComponent<FakeMonsterPart>();
            configure?.Invoke(i, part);
        }
    });

    public void Add(string address, Template template) => _templates[address] = template;

    public bool Has(string address) => _templates.ContainsKey(address);

    public async Task<Template> LoadMonsterTemplateAsync(string address, CancellationToken cancellationToken)
    {
        Loads++;
        if (Gate is { } gate)
        {
            await gate.Task.WaitAsync(cancellationToken);
        }

        return _templates.TryGetValue(address, out var template)
            ? template
            : throw new InvalidOperationException($"No monster at \"{address}\".");
    }
}
