namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>How a wheel looks: rubber, rim and hub colours, an optional coloured ring on the sidewall, fine or coarse tread, hub spikes.</summary>
public sealed record TyreStyle(int Rubber, int Rim, int Hub)
{
    /// <summary>A ring painted on the outer sidewall, 0 for none.</summary>
    public int Stripe { get; init; }

    /// <summary>Sixteen tread blocks round the tyre instead of eight: for the larger wheels.</summary>
    public bool FineTread { get; init; }

    /// <summary>How far a spike sticks out of the hub, in cells; 0 for none.</summary>
    public int Spike { get; init; }

    public int SpikeColour { get; init; }

    /// <summary>How far the rim reaches out, as a share of the tyre's radius.</summary>
    public double RimShare { get; init; } = 0.6;
}
