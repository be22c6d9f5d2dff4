using Engine.Di;
using Halvrick.Commands;

namespace Game.Tests.Foundation.Commands;

/// <summary>Completes when the test says so; handed to the executor, which fills its injected member.</summary>
public sealed class ManualCommand : ICommand
{
    [Inject]
    public CommandLedger? Ledger { get; set; }

    public int Executions { get; private set; }

    public bool IsCompleted { get; set; }

    public void Execute() => Executions++;
}
