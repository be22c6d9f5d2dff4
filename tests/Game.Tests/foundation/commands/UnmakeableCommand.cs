/*
 * A command whose constructor throws InvalidOperationException, so no instance exists to run its
 * other members.
 */
using Halvrick.Commands;

namespace Game.Tests.Foundation.Commands;

public sealed class UnmakeableCommand : ICommand
{
    public UnmakeableCommand() => throw new InvalidOperationException("constructor broke");

    public bool IsCompleted => true;

    public void Execute()
    {
    }
}
