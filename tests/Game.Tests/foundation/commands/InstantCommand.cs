using Halvrick.Commands;

namespace Game.Tests.Foundation.Commands;

/// <summary>Completes inside Execute; made with a root service to show commands receive them.</summary>
public sealed class InstantCommand(CommandLedger ledger) : ICommand
{
    public bool IsCompleted { get; private set; }

    public void Execute()
    {
        ledger.Started.Add(this);
        IsCompleted = true;
    }
}
