/*
 * Takes the shipped buses file as a JSON tree, spoils one field of it, and checks that BusLoader
 * reports the fault by file, object and field. Each entry of Cases pairs a change with the start
 * of the message it must give; the theory gets only the entry's name and looks the pair up.
 * Starting from shipped data means a case holds only its own change. A separate test reads the
 * loaded buses from GameContent.Default and checks the order and spacing of their wheel centres.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Rodovia.Content;

namespace Rodovia.Tests.Game.Content;

/// <summary>The buses file: one description each bus's physics, visuals and garage read, checked as it loads.</summary>
public class BusContentTests
{
    /// <summary>
    /// The route names handed to the loader as the known ones; the "missing route" case expects
    /// them listed in this order.
    /// </summary>
    private static readonly string[] Routes = { "rodovia", "cidade" };

    /// <summary>
    /// Parsed anew on each call, so a case may change its tree without touching another's. Comments
    /// must be skipped explicitly, because the JSON parser rejects them by default.
    /// </summary>
    private static JsonObject Shipped()
    {
        var text = File.ReadAllText(Path.Combine(GameContent.DefaultFolder, GameContent.BusesFileName));
        return (JsonObject)JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
    }

    /// <summary>
    /// Array indexes in the messages start at 0 while slots start at 1, which is why buses[3] with
    /// slot 7 "should be 4".
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonObject> Break, string Fault)> Cases = new()
    {
        ["unknown field"] = (b => b["buses"]![0]!["colour"] = 1, "buses.json: buses[0]: unknown field 'colour'"),
        ["missing route"] = (b => b["buses"]![1]!["route"] = "praia", "buses.json: buses[1].route: no route 'praia' (routes: rodovia, cidade)"),
        ["fare paid by no operation"] = (b => b["buses"]![2]!["fareOperation"] = "VIAGEM1", "buses.json: buses[2].fareOperation: the money display has no operation 'VIAGEM1'"),
        ["slots out of order"] = (b => b["buses"]![3]!["slot"] = 7, "buses.json: buses[3].slot: slot 7 should be 4"),
        ["wheelbase longer than the body"] = (b => b["buses"]![0]!["wheelBase"] = 10, "buses.json: buses[0].wheelBase: the wheelbase and rear overhang leave -1 m of front overhang"),
        ["mass out of range"] = (b => b["buses"]![0]!["mass"] = 50, "buses.json: buses[0].mass: 50 kg is out of range (1000 to 30000 kg)"),
        ["colour out of range"] = (b => b["buses"]![0]!["livery"] = JsonNode.Parse("[1, 2, 0]"), "buses.json: buses[0].livery: a colour is [r, g, b], each from 0 to 1"),
        ["ticket out of range"] = (b => b["buses"]![1]!["ticket"] = -5, "buses.json: buses[1].ticket: -5 "),
        ["standing room out of range"] = (b => b["buses"]![2]!["standing"] = 500, "buses.json: buses[2].standing: 500 standing places is out of range (0 to 120)"),
        ["unknown shape"] = (b => b["buses"]![2]!["shape"] = "boat", "buses.json: buses[2].shape: no shape 'boat' (shapes: city, micro, coach, highDeck)"),
        ["no width"] = (b => b["buses"]![1]!.AsObject().Remove("width"), "buses.json: buses[1].width: missing"),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>
    /// The tree goes back to text first, so the loader parses it as it would a file's content.
    /// </summary>
    private static List<string> Faults(JsonObject b)
    {
        var faults = new FaultList(GameContent.BusesFileName);
        BusLoader.Load(b.ToJsonString(), faults, Routes);
        return faults.All.Select(f => f.ToString()).ToList();
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_bus_names_its_field(string name)
    {
        var (breakIt, fault) = Cases[name];
        var b = Shipped();
        // Puts every bus on a route that Routes holds, so the route check can only trip on what
        // the case changes. It must come before breakIt, or it would overwrite the 'praia' of
        // "missing route".
        foreach (var bus in b["buses"]!.AsArray()) bus!["route"] = "rodovia";
        breakIt(b);
        var faults = Faults(b);
        // One matching start is enough: a change may raise further faults, and some entries, such
        // as the ticket's "-5 ", give only the beginning of the message. On failure the whole list
        // is shown.
        Assert.True(faults.Any(f => f.StartsWith(fault, StringComparison.Ordinal)), string.Join("\n", faults));
    }

    [Fact]
    public void Every_part_reads_the_wheels_in_one_order_front_left_front_right_rear_left_rear_right()
    {
        foreach (var m in GameContent.Default.Buses)
        {
            var w = m.WheelCentres();
            // Left wheels have negative X and right ones positive, at indexes 0 and 2 against 1
            // and 3; front wheels have positive Z.
            Assert.True(w[0].X < 0 && w[2].X < 0 && w[1].X > 0 && w[3].X > 0, m.Name);
            Assert.True(w[0].Z > 0 && w[1].Z > 0 && w[2].Z < 0 && w[3].Z < 0, m.Name);
            Assert.Equal(m.WheelBase, w[0].Z - w[2].Z, 3);
        }
    }
}
