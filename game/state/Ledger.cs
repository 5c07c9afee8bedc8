using System.Globalization;
using Rodovia.Shell;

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

/// <summary>
/// One change of the money: its reason, the signed amount and a detail ("66 km/h, limit 60"), given as a text or
/// as the parts it is written from when shown (<see cref="Parts"/>).
/// </summary>
public readonly record struct MoneyChange(long Sequence, MoneyReason Reason, float Amount, string Detail, MoneyDetail Parts = default)
{
    /// <summary>The detail as a text: the one given, or the one its parts make (made now).</summary>
    public string DetailText => Parts.IsEmpty ? Detail : Parts.ToString();
}

/// <summary>
/// A detail made of a text of the tables with a figure and a text as its values ("20 L a R$ 5/L"): written in place
/// when it is shown, so a change whose figure is new each time (the litres of a refuel) makes no string.
/// </summary>
public readonly record struct MoneyDetail(string Key, float Figure, string Text)
{
    public bool IsEmpty => string.IsNullOrEmpty(Key);

    /// <summary>The same text as string.Format makes, in the culture in force.</summary>
    public override string ToString() => IsEmpty ? "" : Texts.Format(Key, Figure, Text);

    /// <summary>The detail written into <paramref name="into"/>, its figure through <paramref name="figure"/>.</summary>
    public TextBuffer WriteTo(TextBuffer into, TextBuffer figure) =>
        into.Format(Key, figure.Number("", Figure, "", CultureInfo.CurrentCulture).Chars, Text);

    /// <summary>Whether both are the same parts (compared field by field: no comparer is made).</summary>
    public static bool Same(in MoneyDetail a, in MoneyDetail b) =>
        string.Equals(a.Key, b.Key, StringComparison.Ordinal) && a.Figure.Equals(b.Figure) && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
}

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

    /// <summary>Reports a change that was already made to the money, with a detail written from its parts when shown.</summary>
    public static void Report(float amount, MoneyReason reason, MoneyDetail parts)
    {
        Recent[Count % Capacity] = new MoneyChange(Count, reason, amount, "", parts);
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
