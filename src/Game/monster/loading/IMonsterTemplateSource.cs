using Engine.Core;

namespace Halvrick.Monster;

/// <summary>Where a level's monster template comes from: the downloadable content at the level's monster address.</summary>
public interface IMonsterTemplateSource
{
    /// <exception cref="InvalidOperationException">The address holds no usable monster.</exception>
    Task<Template> LoadMonsterTemplateAsync(string address, CancellationToken cancellationToken);
}
