using System.Text.Json;
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Game;

/// <summary>A route's days of work: trips driven, the day in course and its total, the best day, and the last trip.</summary>
public sealed class RouteDays
{
    public int Trips { get; set; }
    public int Days { get; set; }
    public int TodayTrips { get; set; }
    public float Today { get; set; }
    public float BestDay { get; set; }
    public TripSummary? Last { get; set; }
}

/// <summary>
/// viagens.json in the data folder, beside settings.json and apart from the game record: each route's trips and
/// days. A day is a shift: it starts when the driving scene opens. Read once when the game starts; written in the
/// background after every trip. A file that cannot be read is set aside and the book starts empty.
/// </summary>
public sealed class TripBook
{
    public const string FileName = "viagens.json";
    public const int Format = 1;
    private const long MaxFileBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private sealed class FileShape
    {
        public int Format { get; set; }
        public Dictionary<string, RouteDays>? Routes { get; set; }
    }

    private readonly BackgroundFile? _file;
    private readonly HashSet<string> _started = new();

    public Dictionary<string, RouteDays> Routes { get; } = new(StringComparer.Ordinal);

    private TripBook(BackgroundFile? file) => _file = file;

    /// <summary>The engine's book: the one the game opened on its data folder, else an in-memory one.</summary>
    public static TripBook Of(Engine engine) => engine.Service(_ => InMemory());

    /// <summary>Opens the book of the data folder as the engine's own; call before anything asks for it.</summary>
    public static TripBook Attach(Engine engine, string dataDir, Log log) => engine.Service(_ => Open(dataDir, log));

    public static TripBook InMemory() => new(null);

    public string? FilePath => _file?.FilePath;

    public static TripBook Open(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        var book = new TripBook(new BackgroundFile(path, log, "viagens"));
        var bytes = RegularFile.TryRead(path, MaxFileBytes, out var problem, out bool missing);
        if (missing) return book;
        string? why = bytes == null ? problem : null;
        if (bytes != null)
        {
            try
            {
                var f = JsonSerializer.Deserialize<FileShape>(bytes, Json);
                if (f is not { Format: Format, Routes: not null }) why = $"not a trips file of format {Format}";
                else foreach (var (k, v) in f.Routes) if (v != null) book.Routes[k] = v;
            }
            catch (JsonException e) { why = e.Message; }
        }
        if (why != null)
        {
            var aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(path, aside); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(left where it is)"; }
            log.Info("viagens", $"{FileName} cannot be read ({why}); set aside as {Path.GetFileName(aside)}, starting an empty book");
            book.Routes.Clear();
            return book;
        }
        foreach (var (k, v) in book.Routes) log.Info("viagens", $"{k}: {v.Trips} trips on record, best day {v.BestDay:0}");
        return book;
    }

    /// <summary>A shift on a route starts (the driving scene opened): a new day.</summary>
    public void StartDay(string route)
    {
        var d = Of(route);
        d.Days++;
        d.Today = 0f;
        d.TodayTrips = 0;
        _started.Add(route);
    }

    public RouteDays Of(string route)
    {
        if (!Routes.TryGetValue(route, out var d)) Routes[route] = d = new RouteDays();
        return d;
    }

    /// <summary>A trip ended: it joins the day, the best day follows, and the book is saved.</summary>
    public RouteDays Add(string route, TripSummary trip)
    {
        if (!_started.Contains(route)) StartDay(route);
        var d = Of(route);
        d.Trips++;
        d.TodayTrips++;
        d.Today += trip.Total;
        d.BestDay = MathF.Max(d.BestDay, d.Today);
        d.Last = trip;
        _file?.Save(JsonSerializer.SerializeToUtf8Bytes(new FileShape { Format = Format, Routes = Routes }, Json));
        return d;
    }

    public void Flush() => _file?.Flush();
}
