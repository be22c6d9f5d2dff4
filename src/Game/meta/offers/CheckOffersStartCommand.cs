using Halvrick.Commands;

namespace Halvrick.Meta.Offers;

/// <summary>Starts, at start-up, every offer whose restrictions pass.</summary>
public sealed class CheckOffersStartCommand(OffersController? offers = null) : ICommand
{
    public bool IsCompleted { get; private set; }

    public void Execute()
    {
        offers?.TryStartOffers(false);
        IsCompleted = true;
    }
}
