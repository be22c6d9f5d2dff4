namespace Halvrick.Meta.Offers;

public enum EOfferStatus : byte
{
    /// <summary>Never started.</summary>
    None = 0,
    Active = 1,
    Finished = 2,

    /// <summary>Waiting for an activator.</summary>
    Await = 3,

    /// <summary>An activator fired: the offer starts at the next attempt.</summary>
    Pending = 4,
}
