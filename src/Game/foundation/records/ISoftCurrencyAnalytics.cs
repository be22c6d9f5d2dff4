namespace Halvrick.PlayerDataSystem;

/// <summary>
/// Where the soft-currency record books its changes. The analytics tracker implements it; the record
/// needs nothing else of analytics, so it does not depend on the tracker's class.
/// </summary>
public interface ISoftCurrencyAnalytics
{
    /// <summary>Money came in: the size of the rise, the balance before it and the source text.</summary>
    void SendSoftIncome(int income, int total, string placement);

    /// <summary>Money went out: the size of the fall, the balance before it and the source text.</summary>
    void SendSoftOutcome(int outcome, int total, string placement);
}
