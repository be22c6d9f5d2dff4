using Halvrick.Commands;

namespace Halvrick.Meta.Offers;

/// <summary>Starts the offers that are due at start-up; no offer is defined yet, so it completes at once.</summary>
public sealed class CheckOffersStartCommand : ICommand
{
    public bool IsCompleted { get; private set; }

    public void Execute() => IsCompleted = true;
}
