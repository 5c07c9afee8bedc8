namespace Rodovia.Content;

/// <summary>
/// The game's content: the buses and the routes, read from the content folder next to the executable and
/// checked as they load. The folder is read once per run; a fault anywhere stops the game before it starts.
/// </summary>
public sealed class GameContent
{
    public const string BusesFileName = "buses.json";
    public const string RoutesFolder = "routes";

    private static readonly Lazy<GameContent> Shipped = new(() => Load(DefaultFolder));

    public required Scenes.Prefabs.BusModel[] Buses { get; init; }

    /// <summary>Each bus's price, pay and seats, in slot order.</summary>
    public required Rodovia.Game.BusFigures[] Figures { get; init; }
    public required IReadOnlyDictionary<string, Route> Routes { get; init; }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content shipped with the game; throws <see cref="ContentException"/> with every fault when it is broken.</summary>
    public static GameContent Default => Shipped.Value;

    public Route RouteOf(Scenes.Prefabs.BusModel bus) => Routes[bus.RouteName];

    /// <summary>Every fault of every file in the folder; empty when all is well.</summary>
    public static IReadOnlyList<ContentFault> Check(string folder)
    {
        var faults = new List<ContentFault>();
        TryLoad(folder, faults);
        return faults;
    }

    public static GameContent Load(string folder)
    {
        var faults = new List<ContentFault>();
        var content = TryLoad(folder, faults);
        if (content == null) throw new ContentException(faults);
        return content;
    }

    private static GameContent? TryLoad(string folder, List<ContentFault> all)
    {
        var routes = new Dictionary<string, Route>(StringComparer.Ordinal);
        var routeDir = Path.Combine(folder, RoutesFolder);
        var files = Directory.Exists(routeDir) ? Directory.GetFiles(routeDir, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList() : new List<string>();
        if (files.Count == 0) all.Add(new ContentFault(RoutesFolder + "/", "", "no route files"));
        var names = files.Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
        foreach (var file in files)
        {
            string shown = RoutesFolder + "/" + Path.GetFileName(file);
            var faults = new FaultList(shown);
            var route = Read(file, faults, text => RouteLoader.Load(shown, text, faults));
            all.AddRange(faults.All);
            if (route != null) routes[route.Name] = route;
        }
        var busFaults = new FaultList(BusesFileName);
        var buses = Read(Path.Combine(folder, BusesFileName), busFaults, text => BusLoader.Load(text, busFaults, names));
        all.AddRange(busFaults.All);
        if (all.Count > 0 || buses == null) return null;
        return new GameContent { Buses = buses.Value.Models.ToArray(), Figures = buses.Value.Figures.ToArray(), Routes = routes };
    }

    private static T? Read<T>(string path, FaultList faults, Func<string, T?> parse)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add("", "cannot be read: " + e.Message);
            return default;
        }
        return parse(text);
    }
}
