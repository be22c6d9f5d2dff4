using Engine.Core;
using Engine.Di;
using Halvrick.Utils;

namespace Halvrick.PlayerDataSystem;

/// <summary>
/// The soft-currency balance. Every change is booked with analytics under the caller's source text,
/// with the balance before the change.
/// </summary>
/// <remarks>
/// Amounts are checked here rather than trusted: prices and rewards partly come from remote settings,
/// and a negative price would otherwise turn a purchase into a gift. Adding, spending or setting a
/// negative amount is refused with an error in the log; the balance stops at the largest value instead
/// of wrapping to a negative one; and no change takes the balance below zero. Subscribers and analytics
/// are each isolated, so a failing one can neither undo a save nor make a completed purchase look failed.
/// </remarks>
[InitPlayerData]
public sealed partial class PlayerSoftCurrencyData : PlayerDataBase<PlayerSoftCurrencyData.Data, PlayerSoftCurrencyData>
{
    private ISoftCurrencyAnalytics? _analytics;

    private bool _warnedNoAnalytics;

    /// <summary>Raised with the new balance after each change that is not silent, once it is saved.</summary>
    public event Action<int>? CountChanged;

    /// <summary>Raised with the new display count.</summary>
    public event Action<int>? DisplayCountChanged;

    public int Count => data.Count;

    /// <summary>The balance the currency widgets show; it lags behind <see cref="Count"/> while a reward counts up. Not stored.</summary>
    public int DisplayCount { get; set; }

    /// <summary>The root installer queues the record for injection, which hands it the analytics tracker.</summary>
    [Inject]
    public void Construct(ISoftCurrencyAnalytics analytics) => _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));

    public bool HasEnought(int amount) => data.Count >= amount;

    public void Add(int amount, bool autoSave = true, bool silent = false, string placement = "")
    {
        if (amount < 0)
        {
            Refuse("add", amount, placement);
            return;
        }

        var before = data.Count;
        Apply((long)before + amount, autoSave, silent);
        var rise = (long)data.Count - before;
        if (rise != 0)
        {
            Report(income: true, rise, before, placement);
        }
    }

    /// <summary>False, with nothing changed, saved, raised or reported, when the balance is short of the amount.</summary>
    public bool TrySpend(int amount, bool autoSave = true, bool silent = false, string placement = "")
    {
        if (amount < 0)
        {
            Refuse("spend", amount, placement);
            return false;
        }

        var before = data.Count;
        if (before < amount)
        {
            return false;
        }

        Apply((long)before - amount, autoSave, silent);
        if (amount != 0)
        {
            Report(income: false, amount, before, placement);
        }

        return true;
    }

    /// <summary>Makes the balance equal to the amount, booking the rise or the fall; not silent.</summary>
    public void Set(int amount, bool autoSave = true, string placement = "")
    {
        if (amount < 0)
        {
            Refuse("set the balance to", amount, placement);
            return;
        }

        var before = data.Count;
        Apply(amount, autoSave, silent: false);
        var change = (long)amount - before;
        if (change != 0)
        {
            Report(income: change > 0, Math.Abs(change), before, placement);
        }
    }

    /// <summary>
    /// Moves the balance by the amount without booking it. A fall below zero is refused and a rise stops
    /// at the largest balance, each with a line in the log.
    /// </summary>
    public void Change(int changeAmount, bool autoSave = true, bool silent = false)
    {
        var target = (long)data.Count + changeAmount;
        if (changeAmount < 0 && target < 0)
        {
            Log.Error($"PlayerSoftCurrencyData: refused to change the balance of {data.Count} by {changeAmount}; it would fall below zero");
            return;
        }

        Apply(target, autoSave, silent);
    }

    public void SetDisplayCount(int displayCount, bool silent = false)
    {
        DisplayCount = displayCount;
        if (!silent)
        {
            DisplayCountChanged.SafeInvoke(displayCount);
        }
    }

    /// <summary>Brings the shown balance back to the real one; always raises <see cref="DisplayCountChanged"/>.</summary>
    public void ResetDisplayCount()
    {
        DisplayCount = data.Count;
        DisplayCountChanged.SafeInvoke(DisplayCount);
    }

    public override void LoadData()
    {
        base.LoadData();

        // No change ever takes the balance below zero, so a stored one below it was written by something
        // else. The entry stays as it is until the next change saves the balance.
        if (data.Count < 0)
        {
            Log.Error($"PlayerSoftCurrencyData: the stored balance {data.Count} is below zero and is read as 0");
            data.Count = 0;
        }

        ResetDisplayCount();
    }

    private void Apply(long target, bool autoSave, bool silent)
    {
        if (target > int.MaxValue)
        {
            Log.Warning($"PlayerSoftCurrencyData: the balance stops at {int.MaxValue} instead of reaching {target}");
        }

        data.Count = RecordCounters.Saturate(target);
        DisplayCount = data.Count;
        if (!silent)
        {
            DisplayCountChanged.SafeInvoke(data.Count);
        }

        if (autoSave)
        {
            SaveData();
        }

        if (!silent)
        {
            CountChanged.SafeInvoke(data.Count);
        }
    }

    private static void Refuse(string what, int amount, string placement) =>
        Log.Error($"PlayerSoftCurrencyData: refused to {what} {amount}, a negative amount (placement \"{placement}\")");

    private void Report(bool income, long amount, int before, string placement)
    {
        if (_analytics is null)
        {
            if (!_warnedNoAnalytics)
            {
                _warnedNoAnalytics = true;
                Log.Warning("PlayerSoftCurrencyData: no analytics was injected; soft-currency changes are not booked");
            }

            return;
        }

        var size = RecordCounters.Saturate(amount);
        try
        {
            if (income)
            {
                _analytics.SendSoftIncome(size, before, placement);
            }
            else
            {
                _analytics.SendSoftOutcome(size, before, placement);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Booking a soft-currency {(income ? "income" : "outcome")} of {size} (placement \"{placement}\") failed");
        }
    }
}
