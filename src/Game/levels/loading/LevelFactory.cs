using System.Numerics;
using Engine.Core;
using Engine.Di;

namespace Halvrick.Core.Levels;

/// <summary>Makes a level from its configuration and its template, each in a container of its own, and puts its root at the world origin.</summary>
public sealed class LevelFactory(IFactory<LevelConfigProvider, Template, LevelFacade> factory)
{
    public LevelFacade Create(LevelConfigProvider config, Template template)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(template);
        var level = factory.Create(config, template);
        level.RootObject.Transform.SetPositionAndRotation(Vector3.Zero, level.RootObject.Transform.Rotation);
        return level;
    }
}
