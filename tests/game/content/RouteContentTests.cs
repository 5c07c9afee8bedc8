/*
 * Loads changed copies of the shipped highway through RouteLoader and checks the faults it lists,
 * then checks values worked out from a sound route. Highway gives a fresh tree, a case changes it,
 * and Faults loads the result under a made-up file name and returns the list. Further tests cover
 * several faults in one file, text that is no route at all, junction distances taken from the
 * roads' true crossing, and clearance from the road edges.
 */
using System.Text.Json.Nodes;
using Rodovia.Content;

namespace Rodovia.Tests.Game.Content;

/// <summary>Route files as a level designer breaks them: each fault is named by file, object and field.</summary>
public class RouteContentTests
{
    /// <summary>
    /// Only a label that the loader puts before each fault; no such file is opened. The name hides
    /// System.IO.File inside this class, so reading a file needs the full name.
    /// </summary>
    private const string File = "routes/teste.json";

    /// <summary>
    /// Each call parses the file again, so a test may hold several trees and change them
    /// independently.
    /// </summary>
    private static JsonObject Highway()
    {
        var text = System.IO.File.ReadAllText(Path.Combine(GameContent.DefaultFolder, "routes", "rodovia.json"));
        return (JsonObject)JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
    }

    /// <summary>
    /// Builds a value such as a coordinate pair from JSON text, for the cases that replace a whole
    /// array.
    /// </summary>
    private static JsonNode N(string json) => JsonNode.Parse(json)!;

    // Each broken file: a change to the shipped highway, and the fault it must give.
    private static readonly Dictionary<string, (Action<JsonObject> Break, string Fault)> Cases = new()
    {
        ["unknown field"] = (r => r["roads"]![0]!["widht"] = 4, "routes/teste.json: roads[0]: unknown field 'widht'"),
        ["unknown field deep down"] = (r => r["roads"]![1]!["pieces"]![2]!["radius"] = 15, "routes/teste.json: roads[1].pieces[2]: unknown field 'radius'"),
        ["value of the wrong kind"] = (r => r["roads"]![0]!["halfWidth"] = "wide", "routes/teste.json: roads[0].halfWidth: the value is not of the right kind"),
        ["missing road"] = (r => r["stops"]![1]!["road"] = "Estrada", "routes/teste.json: stops[1].road: no road 'Estrada' (roads: Rodovia, Avenida)"),
        ["junction road missing"] = (r => r["junctions"]![0]!["cross"] = "Rua", "routes/teste.json: junctions[0].cross: no road 'Rua'"),
        ["junction off its crossing"] = (r => r["junctions"]![1]!["centre"] = N("[-200, 330]"), "routes/teste.json: junctions[1]: the roads do not cross within 0.5 m of its centre"),
        ["roads crossing with no junction"] = (r => ((JsonArray)r["junctions"]!).RemoveAt(0), "routes/teste.json: junctions: roads 'Rodovia' and 'Avenida' cross at [200, 300] without a junction"),
        ["stop on the toll plaza"] = (r => r["stops"]![2]!["at"] = 570, "routes/teste.json: stops[2].at: stop 'PontoOeste' overlaps the toll plaza 'Pedagio' (515 to 605 m along 'Rodovia')"),
        ["toll on the fuel station"] = (r => r["tolls"]![0]!["at"] = 880, "routes/teste.json: fuel.at: fuel station overlaps the toll plaza 'Pedagio'"),
        ["camera in a junction"] = (r => r["cameras"]![1]!["at"] = 2225, "routes/teste.json: cameras[1].at: speed camera 'RadarCentro' overlaps the junction 'CruzamentoLeste'"),
        ["camera limit out of range"] = (r => r["cameras"]![0]!["limitKmh"] = 300, "routes/teste.json: cameras[0].limitKmh: 300 km/h is out of range (10 to 130 km/h)"),
        ["road limit missing"] = (r => r["roads"]![1]!.AsObject().Remove("limitKmh"), "routes/teste.json: roads[1].limitKmh: missing"),
        ["green too short"] = (r => r["junctions"]![0]!["mainGreen"] = 1, "routes/teste.json: junctions[0].mainGreen: 1 s is out of range (3 to 120 s)"),
        ["phase offset past the cycle"] = (r => r["junctions"]![1]!["offset"] = 30, "routes/teste.json: junctions[1].offset: 30 s is out of range (0 to under the cycle of 24 s)"),
        ["road that does not close"] = (r => r["roads"]![0]!["pieces"]![8]!["straight"] = 290, "routes/teste.json: roads[0].pieces: the road does not close: its end [-360, -300] is 10 m from its start"),
        ["open road"] = (r => r["roads"]![0]!["closed"] = false, "routes/teste.json: roads[0].closed: every road must be a loop"),
        ["piece both straight and arc"] = (r => r["roads"]![0]!["pieces"]![0]!["arc"] = 150, "routes/teste.json: roads[0].pieces[0]: a piece is either a straight or an arc"),
        ["feature off the road's end"] = (r => r["fuel"]!["at"] = 9000, "routes/teste.json: fuel.at: 9000 m is off the road 'Rodovia' (0 to 4142.48 m)"),
        ["two objects of one name"] = (r => r["stops"]![1]!["id"] = "Pedagio", "routes/teste.json: stops[1].id: the name 'Pedagio' is taken by another object of the route"),
        ["no terminal"] = (r => r.Remove("terminal"), "routes/teste.json: terminal: missing"),
        ["departure that is no time"] = (r => r["terminal"]!["departure"] = "25:00", "routes/teste.json: terminal.departure: '25:00' is not a time of day (HH:MM)"),
        ["stop served before the departure"] = (r => r["stops"]![1]!["time"] = "07:55", "routes/teste.json: stops[1].time: 07:55 is before the terminal's departure at 08:00"),
        ["stop time that is no time"] = (r => r["stops"]![0]!["time"] = "8h", "routes/teste.json: stops[0].time: '8h' is not a time of day (HH:MM)"),
        ["unknown traffic kind"] = (r => r["traffic"]!["kinds"]!["truck"] = 0.2, "routes/teste.json: traffic.kinds: unknown kind 'truck' (kinds: car, van, bus)"),
        ["road past the ground's edge"] = (r => r["scenery"]!["groundMax"] = N("[700, 1100]"), "routes/teste.json: roads[0]: the road comes within 40 m of the ground's edge or leaves it"),
        ["unknown scenery area"] = (r => r["scenery"]!["areas"]![0]!["kind"] = "desert", "routes/teste.json: scenery.areas[0].kind: 'desert' is not one of woods, water, sand"),
        ["stop title with no text"] = (r => r["stops"]![0]!["title"] = "road.trip.stop.north", "routes/teste.json: stops[0].title: no 'pt' text 'road.trip.stop.north' in the language tables"),
        // The timetable: a trip runs once round the terminal's road, each stop later than the one before.
        ["stop off the terminal's road"] = (r => { r["stops"]![1]!["road"] = "Avenida"; r["stops"]![1]!["at"] = 60; }, "routes/teste.json: stops[1].road: stop 'PontoCentro' stands on 'Avenida'; a trip runs round the terminal's road 'Rodovia'"),
        ["stop with no time"] = (r => r["stops"]![0]!.AsObject().Remove("time"), "routes/teste.json: stops[0].time: missing (stop 'PontoLeste' needs its time in the timetable)"),
        ["stop due before the one before it"] = (r => r["stops"]![1]!["time"] = "08:02", "routes/teste.json: stops[1].time: 08:02 at stop 'PontoCentro' must come after stop 'PontoLeste' (08:03)"),
        ["stop due at the departure"] = (r => r["stops"]![0]!["time"] = "08:00", "routes/teste.json: stops[0].time: 08:00 at stop 'PontoLeste' must come after the departure (08:00)"),
        ["trip longer than a shift"] = (r => r["stops"]![2]!["time"] = "15:00", "routes/teste.json: stops[2].time: 15:00 at stop 'PontoOeste' must come after stop 'PontoCentro' (08:07) and within 6 hours"),
    };

    /// <summary>
    /// Only names go to xUnit, which keeps the delegates out of the test data and makes the name
    /// the label of a failing case.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>
    /// Loads the text and returns its faults in the order the loader added them.
    /// </summary>
    private static IReadOnlyList<ContentFault> Faults(string text)
    {
        var faults = new FaultList(File);
        var route = RouteLoader.Load(File, text, faults);
        // Holds the loader to its contract for every text passed through here: no route when there
        // is any fault, and a route when there is none.
        Assert.Equal(faults.Any, route == null);
        return faults.All;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_route_names_the_file_object_and_field_of_its_fault(string name)
    {
        // For example, "stop on the toll plaza" moves stops[2] to 570 m, inside the plaza's 515 to
        // 605 m, and the message must name stops[2].at.
        var (breakIt, fault) = Cases[name];
        var r = Highway();
        breakIt(r);
        var faults = Faults(r.ToJsonString());
        // Matches the start of any fault in the list, so an entry may leave out the end of a
        // message and other faults may stand beside it.
        Assert.Contains(faults, f => f.ToString().StartsWith(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_highway_is_sound_and_every_fault_of_a_file_is_listed_not_only_the_first()
    {
        // The unchanged file must load clean; otherwise a fault in a case could come from the
        // shipped data and not from its change.
        Assert.Empty(Faults(Highway().ToJsonString()));
        var r = Highway();
        r["roads"]![0]!["widht"] = 4;
        r["tolls"]![0]!["lenes"] = 2;
        var unknown = Faults(r.ToJsonString()).Select(f => f.ToString()).ToList();
        // The unknown fields must lead the list, roads before tolls, so this also fixes their
        // order.
        Assert.Contains("routes/teste.json: roads[0]: unknown field 'widht'", unknown[0]);
        Assert.Contains("routes/teste.json: tolls[0]: unknown field 'lenes'", unknown[1]);

        // Three unrelated checks fail here: a limit of 0 under the minimum of 10, a road that does
        // not exist, and an offset below 0.
        var s = Highway();
        s["cameras"]![0]!["limitKmh"] = 0;
        s["stops"]![0]!["road"] = "Estrada";
        s["junctions"]![0]!["offset"] = -1;
        var three = Faults(s.ToJsonString()).Select(f => f.ToString()).ToList();
        // Exactly three: the stop on the missing road must not also be reported for its place or
        // for being off the terminal's road.
        Assert.True(three.Count == 3, string.Join("\n", three));
    }

    /// <summary>
    /// Text cut short, a JSON array, and an object with nothing in it. Only the first fault is
    /// compared, since the empty object may go on to give more.
    /// </summary>
    [Theory]
    [InlineData("{ \"roads\": [ ", "routes/teste.json: not readable JSON")]
    [InlineData("[1, 2]", "routes/teste.json: the file must hold one JSON object")]
    [InlineData("{ }", "routes/teste.json: roads: missing")]
    public void A_file_that_is_no_route_says_so(string text, string fault) =>
        Assert.StartsWith(fault, Faults(text)[0].ToString());

    [Fact]
    public void Junction_distances_come_from_where_the_roads_meet()
    {
        var r = Highway();
        // Off by a few centimetres, the junction still stands where the roads truly cross.
        r["junctions"]![0]!["centre"] = N("[200.3, 299.8]");
        // The centre is 0.3 m off in x and 0.2 m off in z, about 0.36 m in all, which is inside
        // the 0.5 m the loader allows. Past that it reports a fault and returns null.
        var faults = new FaultList(File);
        var route = RouteLoader.Load(File, r.ToJsonString(), faults)!;
        var j = route.Junctions[0];
        // The file's pair is [x, z] on the ground, with y at 0. The loaded centre must be the true
        // crossing to within a centimetre, not the values written in the file.
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(200, 0, 300), j.Centre) < 0.01f);
        // MainS and CrossS are distances in metres along the main and the crossing road; the last
        // argument is a tolerance of 1 m.
        Assert.Equal(2221.24f, j.MainS, 1f);
        Assert.Equal(165f, j.CrossS, 1f);
        // Sampling each road at its own distance must land on the same point within 5 cm, a
        // tighter check than the two rounded distances above.
        Assert.True(System.Numerics.Vector3.Distance(j.Main.Path.Sample(j.MainS).Position, j.Cross.Path.Sample(j.CrossS).Position) < 0.05f);
        // The town reaches along the highway over its north side only.
        var loop = route.Roads[0];
        // The same road is in town at the junction and out of it at the toll, so the answer
        // depends on the distance along the road.
        Assert.True(loop.InTown(j.MainS, 0f));
        Assert.False(loop.InTown(route.Tolls[0].S, 0f));
    }

    /// <summary>
    /// The expected value is the distance to the centre line less the half width: z = -280 is 20 m
    /// away, giving 20 - 4.5 = 15.5, and z = -330 gives 30 - 4.5 = 25.5. On the centre line it is
    /// -4.5, so negative means on the road. At z = -600 the distance is past the reach, and the
    /// reach itself comes back.
    /// </summary>
    [Theory]
    // On the highway's south straight (z = -300, half width 4.5), beside it, and far from every road.
    [InlineData(0f, -300f, -4.5f)]
    [InlineData(0f, -280f, 15.5f)]
    [InlineData(0f, -330f, 25.5f)]
    [InlineData(0f, -600f, RouteClearanceReach)]
    public void Clearance_from_the_roads_is_the_distance_to_the_nearest_edge_up_to_its_reach(float x, float z, float expected)
    {
        // Uses the loaded shipped route, so moving the highway's south straight or changing its
        // width changes the expected numbers.
        var route = GameContent.Default.Routes["rodovia"];
        Assert.Equal(expected, route.ClearanceFromRoads(new System.Numerics.Vector3(x, 0, z)), 1f);
    }

    /// <summary>
    /// Must stay a constant, because an attribute argument has to be known at compile time.
    /// </summary>
    private const float RouteClearanceReach = Route.ClearanceReach;
}
