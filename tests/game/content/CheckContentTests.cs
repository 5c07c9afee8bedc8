/*
 * Runs the content check on a temporary folder and compares its exit code and its text. A test
 * fills the folder with a copy of the shipped JSON files, may spoil some of them, then calls
 * Check, which runs the command in this process with its two outputs captured. The shipped folder
 * is only read, so a spoiled file never reaches other tests.
 */
using Rodovia.Content;

namespace Rodovia.Tests.Game.Content;

/// <summary>`rodovia --check-content`: every file of the content folder checked, 0 when sound, 2 with the list.</summary>
public sealed class CheckContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets an empty folder of its own, which
    /// Dispose deletes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rodovia-content").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Keeps the relative paths, because the faults name files by them, as in
    /// "routes/rodovia.json". The target's folder is created before the copy, since File.Copy does
    /// not create it.
    /// </summary>
    private void CopyShipped()
    {
        foreach (var f in Directory.GetFiles(GameContent.DefaultFolder, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_dir, Path.GetRelativePath(GameContent.DefaultFolder, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    private (int Code, string Out, string Err) Check()
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = CommandLine.CheckContent(_dir, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void The_shipped_content_is_sound()
    {
        CopyShipped();
        var (code, output, errors) = Check();
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        Assert.Contains("sound", output);
    }

    [Fact]
    public void Faults_in_several_files_are_all_listed_with_exit_code_2()
    {
        CopyShipped();
        var route = Path.Combine(_dir, "routes", "rodovia.json");
        // Moves the toll plaza from 560 to 850 m, onto the fuel station, and raises the first
        // camera's limit to 400. Replace leaves the text alone when it finds no match, so both
        // depend on the exact spacing and values of the shipped file.
        File.WriteAllText(route, File.ReadAllText(route).Replace("\"at\": 560", "\"at\": 850").Replace("\"limitKmh\": 40", "\"limitKmh\": 400"));
        File.WriteAllText(Path.Combine(_dir, "routes", "vazia.json"), "{ \"roads\": [] }");
        var buses = Path.Combine(_dir, GameContent.BusesFileName);
        // Misspelling the key also takes 'mass' away, yet the total below stays at four: two
        // faults in rodovia.json, one in vazia.json and one here.
        File.WriteAllText(buses, File.ReadAllText(buses).Replace("\"mass\": 7000", "\"massa\": 7000"));
        var (code, _, errors) = Check();
        Assert.Equal(2, code);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("routes/rodovia.json: fuel.at: fuel station overlaps the toll plaza 'Pedagio'", StringComparison.Ordinal));
        Assert.Contains("routes/rodovia.json: cameras[0].limitKmh: 400 km/h is out of range (10 to 130 km/h)", lines);
        Assert.Contains("routes/vazia.json: roads: missing (a route needs at least one road)", lines);
        Assert.Contains(lines, l => l.StartsWith("buses.json: buses[1]: unknown field 'massa'", StringComparison.Ordinal));
        Assert.Equal("rodovia: 4 faults in the content", lines[^1]);
    }

    [Fact]
    public void A_folder_without_routes_or_buses_says_what_is_missing()
    {
        // Nothing is copied, so the folder is empty; both gaps must be reported in one run.
        var (code, _, errors) = Check();
        Assert.Equal(2, code);
        Assert.Contains("routes/: no route files", errors);
        Assert.Contains("buses.json: cannot be read", errors);
    }
}
