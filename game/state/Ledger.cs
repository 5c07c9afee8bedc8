namespace Rodovia.Game;

/// <summary>Why the money changed, as the player is told.</summary>
public enum MoneyReason
{
    Fine,
    Toll,
    Refuel,
    Tow,
    Trip,
    Fare,
    Purchase,
    Advert,
    Water,
    Expense,
    Income,
    Tester,
}

/// <summary>One change of the money: its reason, the signed amount and a detail ("66 km/h, limit 60").</summary>
public readonly record struct MoneyChange(long Sequence, MoneyReason Reason, float Amount, string Detail);

/// <summary>
/// The one way a money change tells its reason: <see cref="Add"/> changes the record's money and keeps the
/// change among the recent ones, which the money notices read. The recent changes are class-wide, like the
/// record, so a change made in one scene can still be shown in the next.
/// </summary>
public static class Ledger
{
    /// <summary>Changes kept; older ones are overwritten (a reader that fell further behind skips them).</summary>
    public const int Capacity = 32;

    private static readonly MoneyChange[] Recent = new MoneyChange[Capacity];

    /// <summary>How many changes were ever reported; the sequence number of the next one.</summary>
    public static long Count { get; private set; }

    /// <summary>Adds a signed amount to the money and reports it with its reason.</summary>
    public static void Add(float amount, MoneyReason reason, string detail = "")
    {
        DataGame.Result += amount;
        Report(amount, reason, detail);
    }

    /// <summary>Reports a change that was already made to the money.</summary>
    public static void Report(float amount, MoneyReason reason, string detail = "")
    {
        Recent[Count % Capacity] = new MoneyChange(Count, reason, amount, detail ?? "");
        Count++;
    }

    /// <summary>The change with that sequence number, while it is still among the recent ones.</summary>
    public static bool TryGet(long sequence, out MoneyChange change)
    {
        if (sequence < 0 || sequence >= Count || sequence < Count - Capacity)
        {
            change = default;
            return false;
        }
        change = Recent[sequence % Capacity];
        return true;
    }

    /// <summary>Forgets every change (a test's fresh start).</summary>
    public static void Reset()
    {
        Array.Clear(Recent);
        Count = 0;
    }
}
