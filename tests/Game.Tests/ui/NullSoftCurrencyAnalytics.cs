/*
 * Takes the soft currency's income and outcome reports and drops them, keeping no record.
 */
using Halvrick.PlayerDataSystem;

namespace Game.Tests.UI;

public sealed class NullSoftCurrencyAnalytics : ISoftCurrencyAnalytics
{
    public void SendSoftIncome(int income, int total, string placement)
    {
    }

    public void SendSoftOutcome(int outcome, int total, string placement)
    {
    }
}
