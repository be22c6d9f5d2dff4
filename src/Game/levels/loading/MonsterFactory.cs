using Engine.Core;
using Engine.Di;
using Halvrick.Monster;
using Halvrick.Remote;

namespace Halvrick.Core.Levels;

/// <summary>Makes a level's monster from its template in a container of its own, then applies the remote destruction settings to its parts.</summary>
public sealed class MonsterFactory(IFactory<Template, MonsterFacade> factory, RemoteDestructionsConfigurator destructionsConfigurator)
{
    public MonsterFacade Create(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var monster = factory.Create(template);
        destructionsConfigurator.ConfigureMonster(monster.Parts);
        return monster;
    }
}
