using Halvrick.Commands;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Repairs the stored vehicle record at start-up, synchronously. Until the vehicle catalogue and its
/// record exist there is nothing to repair, so it completes at once.
/// </summary>
public sealed class FixVehiclesDataCommand : ICommand
{
    public bool IsCompleted { get; private set; }

    public void Execute() => IsCompleted = true;
}
