using Halvrick.Commands;

namespace Game.Tests.UI;

/// <summary>A command that only counts its runs.</summary>
public sealed class ProbeCommand : ICommand
{
    public int Runs { get; private set; }

    public bool IsCompleted { get; private set; }

    public void Execute()
    {
        Runs++;
        IsCompleted = true;
    }
}
