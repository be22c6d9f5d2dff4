/*
 * Never reports completion, so only the executor's error handling can end a wait on it.
 */
using Halvrick.Commands;

namespace Game.Tests.Foundation.Commands;

public sealed class ThrowingCommand : ICommand
{
    public bool IsCompleted => false;

    public void Execute() => throw new InvalidOperationException("execute broke");
}
