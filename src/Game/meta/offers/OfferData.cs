namespace Halvrick.Meta.Offers;

/// <summary>The state of one offer in this run.</summary>
public sealed class OfferData(OfferDef def, Func<DateTime> now)
{
    /// <summary>When the current active period started, or of the last postponement; the zero date when never set.</summary>
    public DateTime FirstShowTime { get; set; }

    /// <summary>When an offer window for it was last shown; the zero date when never, or not since the last postponement.</summary>
    public DateTime LastShowTime { get; set; }

    public EOfferStatus Status { get; set; }

    public OfferDef Def { get; } = def ?? throw new ArgumentNullException(nameof(def));

    /// <summary>The activator that passed at the last ask, or null.</summary>
    public IOfferActivator? LastActivator { get; set; }

    /// <summary>Seconds of active time left; positive while time remains.</summary>
    public float EndTime => (float)(FirstShowTime.ToUniversalTime().AddSeconds(Def.Duration) - now().ToUniversalTime()).TotalSeconds;
}
