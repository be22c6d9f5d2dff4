namespace Halvrick.Meta.DebugMenu;

/// <summary>What the debug menu does to the level being played.</summary>
public interface ILevelDebugFacade
{
    /// <summary>Completes the loaded level: its progress becomes full and the level ends at the next completion check.</summary>
    void RunDestruction();

    /// <summary>Loads the due level anew.</summary>
    void RestartLevel();
}
