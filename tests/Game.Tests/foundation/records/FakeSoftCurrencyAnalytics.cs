/*
 * Records each soft currency report as one readable line in call order, and can be told to throw
 * so that tests can see how callers cope.
 */
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.Records;

public sealed class FakeSoftCurrencyAnalytics : ISoftCurrencyAnalytics
{
    public List<string> Booked { get; } = [];

    public bool Fail { get; set; }

    public void SendSoftIncome(int income, int total, string placement) => Book($"income {income} of {total} \"{placement}\"");

    public void SendSoftOutcome(int outcome, int total, string placement) => Book($"outcome {outcome} of {total} \"{placement}\"");

    private void Book(string line)
    {
        // The line is added before the throw, so a failing call still leaves its trace.
        Booked.Add(line);
        if (Fail)
        {
            throw new InvalidOperationException("analytics is down");
        }
    }
}
