using Halvrick.Commands;

namespace Game.Tests.Foundation.Commands;

/// <summary>A root service the test commands report to: which objects were made and started.</summary>
public sealed class CommandLedger
{
    public List<ICommand> Started { get; } = [];
}
