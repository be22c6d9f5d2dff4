namespace Halvrick.Commands;

/// <summary>
/// One user-level action, used once: started by <see cref="Execute"/>, finished when it says so through
/// <see cref="IsCompleted"/>.
/// </summary>
public interface ICommand
{
    /// <summary>False until the work is done; set inside <see cref="Execute"/> for synchronous work, at the end of the command's own async body otherwise.</summary>
    bool IsCompleted { get; }

    /// <summary>Starts the work and returns without waiting for its asynchronous part.</summary>
    void Execute();
}
