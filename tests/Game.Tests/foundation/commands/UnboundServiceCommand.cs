/*
 * A command that does no work and counts as completed as soon as it holds its constructor
 * argument.
 */
using Halvrick.Commands;

namespace Game.Tests.Foundation.Commands;

/// <summary>Needs a service nobody binds.</summary>
public sealed class UnboundServiceCommand(IUnboundService missing) : ICommand
{
    public bool IsCompleted => missing is not null;

    public void Execute()
    {
    }
}
