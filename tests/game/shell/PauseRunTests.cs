/*
 * Plays the game headless twice with the same scene, seed and script, for 61 and for 660 frames,
 * and compares the files left behind. The script's P falls before the end of both runs, so the
 * longer one adds 599 frames that should change nothing. Clock, positions and stored entries are
 * read back from dump.json and prefs.json.
 */
using System.Text.Json;
using Rodovia.Game;

namespace Rodovia.Tests.Game.Shell;

/// <summary>The pause in a whole game run through the command line.</summary>
[Collection("GameRecord")]
public class PauseRunTests
{
    /// <summary>
    /// First throws when no object has the tag, so a dump without the bus fails the test here.
    /// </summary>
    private static JsonElement Bus(string dump) =>
        JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("tag").GetString() == "Player");

    /// <summary>
    /// Maps object path to position and rotation as raw text, so the comparison is exact. Where
    /// objects share a path, TryAdd keeps the first and the later ones go uncompared.
    /// </summary>
    private static Dictionary<string, string> Positions(string dump)
    {
        var map = new Dictionary<string, string>();
        foreach (var o in JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray())
            map.TryAdd(o.GetProperty("path").GetString()!, o.GetProperty("position").ToString() + (o.TryGetProperty("rotation", out var r) ? r.ToString() : ""));
        return map;
    }

    private static double Clock(string dump) => JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("clock").GetDouble();

    [Fact]
    public void Pressing_p_at_one_second_holds_the_clock_the_bus_and_the_store_for_600_frames()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-pause-run-");
        try
        {
            var script = Path.Combine(dir.FullName, "pause.txt");
            // Driving when the pause comes: a bus that kept moving, or traffic, would show.
            File.WriteAllText(script, "at 0.1 hold Vertical 1 until 30\nat 1.0 press P\n");
            string Run(string name, int frames)
            {
                var data = Path.Combine(dir.FullName, name);
                var dump = Path.Combine(data, "dump.json");
                Directory.CreateDirectory(data);
                // The record outlives a run within the process, so it is reset for the second run
                // to start as the first did.
                DataGame.ResetRecordForTests();
                Assert.Equal(0, CommandLine.Run(["--headless", "--scene", "Highway1", "--seed", "3", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--script", script, "--data-dir", data, "--dump", dump]));
                return data;
            }
            var atPause = Run("at-pause", 61); // the frame of the press and the first paused one
            var after = Run("after", 660);

            // Without the pause, 660 frames would bring the clock to about 11 seconds.
            Assert.Equal(1.0, Clock(Path.Combine(after, "dump.json")), 6);
            var a = Bus(Path.Combine(atPause, "dump.json")).GetProperty("position");
            var b = Bus(Path.Combine(after, "dump.json")).GetProperty("position");
            Assert.Equal(a.ToString(), b.ToString());
            // Guards the equality above, which a bus left at the origin in both runs would also
            // pass.
            Assert.NotEqual("[0,0,0]", a.ToString());
            // Nothing else moved either: traffic, the sun of the day, the signs.
            Assert.Equal(Positions(Path.Combine(atPause, "dump.json")), Positions(Path.Combine(after, "dump.json")));
            // The entries are compared as raw JSON text, so their order counts as well as their
            // values.
            Assert.Equal(
                JsonDocument.Parse(File.ReadAllText(Path.Combine(atPause, "prefs.json"))).RootElement.GetProperty("entries").ToString(),
                JsonDocument.Parse(File.ReadAllText(Path.Combine(after, "prefs.json"))).RootElement.GetProperty("entries").ToString());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
