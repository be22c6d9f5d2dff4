using Engine.Tasks;
using Halvrick.Core.Levels;

namespace Halvrick.Meta.DebugMenu;

/// <summary>The level actions of the debug menu; without a loaded level they do nothing.</summary>
public sealed class DebugFacade(LevelChanger levelChanger) : ILevelDebugFacade
{
    public void RunDestruction()
    {
        if (levelChanger.CurrentLevel is { FlowManager: { } flow } && flow.TryGetLevelFlowComponent<LevelProgress>(out var progress))
        {
            progress.ForceCompleteLevel();
        }
    }

    public void RestartLevel() => levelChanger.LoadLevel().Forget();
}
