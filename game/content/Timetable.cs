using System.Globalization;

namespace Rodovia.Content;

/// <summary>
/// A route's timetable: the departure from the terminal and, for each stop in the order a trip meets them, the
/// minutes after the departure at which the bus is due there. A trip runs once round the terminal's road.
/// </summary>
public sealed class Timetable
{
    public Timetable(int departure, IReadOnlyList<StopPlan> stops, int[] due)
    {
        Departure = departure;
        Stops = stops;
        Due = due;
    }

    /// <summary>Minutes after midnight of the departure.</summary>
    public int Departure { get; }

    /// <summary>The stops in the order a trip from the terminal meets them.</summary>
    public IReadOnlyList<StopPlan> Stops { get; }

    /// <summary>Minutes after the departure at which the bus is due at each stop of <see cref="Stops"/>.</summary>
    public int[] Due { get; }

    /// <summary>Seconds after the departure at which the bus is due at stop <paramref name="i"/> (trip order).</summary>
    public float DueSeconds(int i) => Due[i] * 60f;

    /// <summary>Minutes after midnight of "HH:MM", or null when it is not a time of day.</summary>
    public static int? Minutes(string? text) =>
        text != null && TimeOnly.TryParseExact(text, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t.Hour * 60 + t.Minute : null;

    /// <summary>Minutes from one time of day to a later one (a trip may run past midnight).</summary>
    public static int After(int from, int to) => ((to - from) % 1440 + 1440) % 1440;

    /// <summary>Metres a trip from the bus's start covers before it reaches distance <paramref name="s"/> along the terminal's road.</summary>
    public static float Along(TerminalPlan t, float s)
    {
        float length = t.Road.Path.Length;
        float start = t.S + t.StartAhead;
        return ((s - start) % length + length) % length;
    }

    /// <summary>The stops of a route in trip order (all stand on the terminal's road once the route has loaded).</summary>
    public static List<StopPlan> InTripOrder(TerminalPlan t, IEnumerable<StopPlan> stops) =>
        stops.OrderBy(s => Along(t, s.S)).ToList();

    /// <summary>The timetable of a sound route (its times were checked when it loaded).</summary>
    public static Timetable Of(Route route)
    {
        var stops = InTripOrder(route.Terminal, route.Stops);
        int departure = Minutes(route.Terminal.Departure) ?? 0;
        var due = stops.Select(s => After(departure, Minutes(s.Time) ?? departure)).ToArray();
        return new Timetable(departure, stops, due);
    }

    /// <summary>"HH:MM" of a number of minutes after midnight (of any day).</summary>
    public static string Clock(int minutes)
    {
        int m = (minutes % 1440 + 1440) % 1440;
        return $"{m / 60:00}:{m % 60:00}";
    }
}
