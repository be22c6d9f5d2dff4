using Engine.Audio;
using Engine.Backend;
using Engine.Core;
using Engine.Input;
using Engine.Jobs;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Tween;
using Engine.UI;

namespace Engine;

/// <summary>Makes a world with every engine module in place, as the game runs it.</summary>
public static class EngineSetup
{
    public static World CreateWorld(IPlatform platform)
    {
        var world = new World(platform);
        InstallModules(world);
        return world;
    }

    /// <summary>Installs the modules that would otherwise appear on first use, so none is missing from the first frame.</summary>
    public static void InstallModules(World world)
    {
        InputSystem.Of(world);
        FrameScheduler.Of(world);
        JobScheduler.Of(world);
        TweenRunner.Of(world);
        UiModule.Of(world);
        CameraDirector.Of(world);
        SoundEngine.Of(world);
        RenderModule.Of(world);
    }
}
