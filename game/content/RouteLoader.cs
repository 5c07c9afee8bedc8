/*
 * Turns the text of a route file into a Route, or into a list of faults and null. Build makes the
 * roads first, since junctions, features and the timetable all refer to them, and then runs the
 * remaining checks even after a fault, so that one load reports as much as possible. The helpers
 * share one FaultList, and several compare its count before and after an entry to learn whether
 * that entry was good. Junctions and TownStretches also write derived stretches into the RoadPlan
 * objects, so those plans are complete only when Build returns.
 */
using System.Globalization;
using System.Numerics;
using Rodovia.Scenes.World;

namespace Rodovia.Content;

/// <summary>
/// Reads a route file, checks it, and makes the <see cref="Route"/> the builders use. Every fault is named by
/// file, object and field; a route with any fault is not made.
/// </summary>
public static class RouteLoader
{
    /// <summary>
    /// Greatest distance between a junction's written centre and the computed crossing it stands
    /// for, metres.
    /// </summary>
    public const float JunctionTolerance = 0.5f;
    /// <summary>
    /// Greatest gap between a road's end and its start that still counts as a closed loop, metres.
    /// </summary>
    public const float CloseTolerance = 0.05f;

    /// <summary>Room a road keeps from the ground's edge, metres: the world's bank stands inside the edge, and a bus beside the road must not reach it.</summary>
    public const float GroundMargin = Rodovia.Scenes.World.WorldEdge.Inset + Rodovia.Scenes.World.WorldEdge.BankRun + 15f;
    private static readonly string[] CentreLines = { "double-yellow", "dashed" };
    private static readonly string[] AreaKinds = { "woods", "water", "sand" };
    private static readonly string[] GroundKinds = { "grass", "sand" };
    /// <summary>
    /// The order matters: a kind's index here is its index in the shares array that Traffic
    /// returns.
    /// </summary>
    private static readonly string[] TrafficKinds = { "car", "van", "bus" };

    /// <summary>Loads a route; <paramref name="file"/> is the name faults give (e.g. "routes/litoral.json").</summary>
    public static Route? Load(string file, string text, FaultList faults)
    {
        var f = ContentReader.Read<RouteFile>(text, faults);
        return f == null ? null : Build(file, f, faults);
    }

    /// <summary>
    /// Returns null if the fault list holds any fault at the end, including one that was there
    /// before the call.
    /// </summary>
    public static Route? Build(string file, RouteFile f, FaultList faults)
    {
        var roads = Roads(f, faults);
        // Nothing else can be checked without the roads, so a fault in any of them ends the build
        // here.
        if (roads == null) return null;
        // ToDictionary throws on a repeated key; Roads has already refused a second road with the
        // same id.
        var byName = roads.ToDictionary(r => r.Name, StringComparer.Ordinal);
        // One set of names for roads, junctions, tolls, cameras and stops together, so a stop
        // cannot share its name with a road either.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in roads) ids.Add(r.Name);

        var junctions = Junctions(f, byName, ids, faults);
        // Must follow Junctions, whose result tells which crossings are already accounted for.
        UnmarkedCrossings(roads, junctions, f.Junctions, faults);
        var tolls = Named(f.Tolls, "tolls", byName, ids, faults, (t, road, s, w) =>
        {
            if (t.Lanes is < 1 or > 6) faults.Add(w + ".lanes", $"{t.Lanes} lanes is out of range (1 to 6)");
            return new TollPlan(t.Id!, road, s, t.Lanes);
        }, t => (t.Id, t.Road, t.At));
        var cameras = Named(f.Cameras, "cameras", byName, ids, faults, (c, road, s, w) =>
        {
            if (faults.Has(c.LimitKmh, w + ".limitKmh")) faults.InRange(c.LimitKmh!.Value, 10f, 130f, w + ".limitKmh", "km/h");
            // The 0 only lets the plan be made so that checking can go on; a camera without a
            // limit is a fault, and the route is then not built.
            return new CameraPlan(c.Id!, road, s, c.ShowsReading, c.LimitKmh ?? 0f);
        }, c => (c.Id, c.Road, c.At));
        var stops = Named(f.Stops, "stops", byName, ids, faults, (st, road, s, w) =>
        {
            if (st.Time != null) Time(st.Time, w + ".time", faults);
            if (faults.Has(st.Title, w + ".title")) TextKey(st.Title!, w + ".title", faults);
            return new StopPlan(st.Id!, road, s, st.Title ?? "", st.Time);
        }, st => (st.Id, st.Road, st.At));

        PlacePlan? fuel = null;
        if (faults.Has(f.Fuel, "fuel")) fuel = Place(f.Fuel!.Road, f.Fuel.At, "fuel", byName, faults);
        TerminalPlan? terminal = null;
        if (faults.Has(f.Terminal, "terminal"))
        {
            var t = f.Terminal!;
            var at = Place(t.Road, t.At, "terminal", byName, faults);
            if (faults.Has(t.Departure, "terminal.departure")) Time(t.Departure!, "terminal.departure", faults);
            faults.InRange(t.StartAhead, Reach.PayZone.To + 10f, 1000f, "terminal.startAhead", "m");
            if (at != null) terminal = new TerminalPlan(at.Road, at.S, t.Departure ?? "", t.StartAhead);
        }
        // Compares times within one day, so a trip cannot run past midnight: with a departure at
        // 23:30, a stop at 00:10 counts as before it.
        if (terminal != null && Clock(terminal.Departure) is { } leaves)
            for (int i = 0; i < stops.Count; i++)
                if (stops[i].Time != null && Clock(stops[i].Time!) is { } at && at < leaves)
                    faults.Add($"stops[{i}].time", $"{stops[i].Time} is before the terminal's departure at {terminal.Departure}");
        // Runs on whatever could be made: entries with a bad road or distance are absent from the
        // lists, and a fuel station or terminal that failed is null.
        Overlaps(junctions, tolls, cameras, stops, fuel, terminal, faults);
        // If the file has no stops, the list of plans is empty too and the written list is never
        // read, which is why the null-forgiving mark holds.
        if (terminal != null) TimetableChecks(f.Stops!, stops, terminal, faults);
        // A file without scenery gets the defaults, but these have no ground corners, so Ground
        // still checks for them.
        var scenery = f.Scenery ?? new SceneryFile();
        var (gmin, gmax) = Ground(scenery, roads, faults);
        var areas = Areas(scenery, faults);
        var shares = Traffic(f.Traffic ?? new TrafficFile(), faults);
        // Beyond this point fuel and terminal are not null, because each way of leaving them null
        // records a fault; the initialiser below relies on that.
        if (faults.Any) return null;

        // Waits until the faults are ruled out, as it fills the plans using a reach that Ground
        // has checked.
        TownStretches(roads, scenery.TownReach);
        return new Route
        {
            Name = Path.GetFileNameWithoutExtension(file), File = file, Roads = roads, Junctions = junctions, Tolls = tolls,
            Cameras = cameras, Stops = stops, Fuel = fuel!, Terminal = terminal!,
            Seed = scenery.Seed, GroundMin = gmin, GroundMax = gmax, SandGround = scenery.Ground == "sand",
            RoadsideTrees = scenery.RoadsideTrees, Areas = areas,
            TrafficDensity = (f.Traffic ?? new TrafficFile()).Density, TrafficShares = shares,
        };
    }

    /// <summary>
    /// Checks every road before giving up, and returns either all of them or null, never a partial
    /// list.
    /// </summary>
    private static List<RoadPlan>? Roads(RouteFile f, FaultList faults)
    {
        if (f.Roads == null || f.Roads.Count == 0)
        {
            faults.Add("roads", "missing (a route needs at least one road)");
            return null;
        }
        var roads = new List<RoadPlan>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool ok = true;
        for (int i = 0; i < f.Roads.Count; i++)
        {
            var r = f.Roads[i];
            string w = $"roads[{i}]";
            // The count before this road's checks; a higher count later means that this road has a
            // fault.
            int before = faults.All.Count;
            if (faults.Has(r.Id, w + ".id") && !seen.Add(r.Id!)) faults.Add(w + ".id", $"a second road '{r.Id}'");
            Point(r.Start, w + ".start", faults);
            // Called only for the fault it records; the value is read further down, once the start
            // is known to be usable.
            faults.Has(r.Heading, w + ".heading");
            if (faults.Has(r.LimitKmh, w + ".limitKmh")) faults.InRange(r.LimitKmh!.Value, 10f, 130f, w + ".limitKmh", "km/h");
            faults.InRange(r.HalfWidth, 3f, 12f, w + ".halfWidth", "m");
            // Written as a negated range so that NaN, which fails every comparison, is refused
            // too. The length, radius and turn checks below use the same form.
            if (!(r.LaneOffset > 0f && r.LaneOffset < r.HalfWidth)) faults.Add(w + ".laneOffset", $"{FaultList.Num(r.LaneOffset)} m must be above 0 and under the half width");
            if (!CentreLines.Contains(r.CentreLine)) faults.Add(w + ".centreLine", $"'{r.CentreLine}' is not one of {string.Join(", ", CentreLines)}");
            if (!r.Closed) faults.Add(w + ".closed", "every road must be a loop (traffic drives round it)");
            RoadPath? path = null;
            if (r.Pieces == null || r.Pieces.Count == 0) faults.Add(w + ".pieces", "missing (a road needs at least one piece)");
            else if (r.Start is { Length: 2 } && r.Heading.HasValue)
            {
                path = new RoadPath(new Vector2(r.Start[0], r.Start[1]), r.Heading.Value);
                for (int k = 0; k < r.Pieces.Count; k++)
                {
                    var p = r.Pieces[k];
                    string pw = $"{w}.pieces[{k}]";
                    // Equal HasValue flags mean that both or neither were given. A bad piece is
                    // skipped and the loop goes on, so that later pieces are reported in the same
                    // run.
                    if (p.Straight.HasValue == p.Arc.HasValue) { faults.Add(pw, "a piece is either a straight or an arc"); continue; }
                    if (p.Straight is { } len)
                    {
                        if (p.Turn.HasValue) faults.Add(pw + ".turn", "a straight has no turn");
                        if (!(len > 0f && len <= 20000f)) { faults.Add(pw + ".straight", $"{FaultList.Num(len)} m is out of range (above 0 to 20000 m)"); continue; }
                        path.Straight(len);
                    }
                    else
                    {
                        float radius = p.Arc!.Value;
                        if (!(radius >= 10f && radius <= 5000f)) { faults.Add(pw + ".arc", $"a radius of {FaultList.Num(radius)} m is out of range (10 to 5000 m)"); continue; }
                        if (!faults.Has(p.Turn, pw + ".turn")) continue;
                        if (!(p.Turn!.Value != 0f && MathF.Abs(p.Turn.Value) < 360f)) { faults.Add(pw + ".turn", $"{FaultList.Num(p.Turn.Value)} degrees is out of range (not 0, under 360 either way)"); continue; }
                        path.Arc(radius, p.Turn.Value);
                    }
                }
                // Only a road without faults is tested for closing: a skipped piece would leave a
                // gap and add a misleading second fault.
                if (r.Closed && faults.All.Count == before)
                {
                    var end = path.Sample(path.Length).Position;
                    var start = path.Sample(0).Position;
                    // Both ends are sampled while the path is still open. A gap of 0.03 m passes
                    // and the path is closed; one of 0.2 m is reported with the end's position.
                    float gap = Vector3.Distance(start, end);
                    if (gap > CloseTolerance)
                        faults.Add(w + ".pieces", $"the road does not close: its end [{FaultList.Num(end.X)}, {FaultList.Num(end.Z)}] is {FaultList.Num(gap)} m from its start");
                    else path.Close();
                }
            }
            // A faulty road clears ok but does not stop the loop, so the roads after it are
            // checked as well.
            if (faults.All.Count > before || path == null) { ok = false; continue; }
            roads.Add(new RoadPlan(r.Id!, path, r.HalfWidth, r.LaneOffset, r.LimitKmh!.Value, r.CentreLine == "double-yellow", r.Town));
        }
        return ok ? roads : null;
    }

    /// <summary>
    /// Makes a plan for each faultless junction and marks both roads with the stretch it takes.
    /// Entries with faults are left out of the result, and their faults stop the route later.
    /// </summary>
    private static List<JunctionPlan> Junctions(RouteFile f, Dictionary<string, RoadPlan> roads, HashSet<string> ids, FaultList faults)
    {
        var list = new List<JunctionPlan>();
        if (f.Junctions == null) return list;
        for (int i = 0; i < f.Junctions.Count; i++)
        {
            var j = f.Junctions[i];
            string w = $"junctions[{i}]";
            int before = faults.All.Count;
            Id(j.Id, w, ids, faults);
            var main = Road(j.Main, w + ".main", roads, faults);
            var cross = Road(j.Cross, w + ".cross", roads, faults);
            if (main != null && main == cross) faults.Add(w + ".cross", "a junction joins two different roads");
            Point(j.Centre, w + ".centre", faults);
            faults.InRange(j.MainGreen, 3f, 120f, w + ".mainGreen", "s");
            faults.InRange(j.CrossGreen, 3f, 120f, w + ".crossGreen", "s");
            int cycle = j.MainGreen + j.CrossGreen;
            // The offset must fall inside one cycle: with the default greens of 14 and 10 s it may
            // be 0 to 23.
            if (j.Offset < 0 || j.Offset >= cycle) faults.Add(w + ".offset", $"{j.Offset} s is out of range (0 to under the cycle of {cycle} s)");
            // The crossing search needs two known roads and a valid centre, so it runs only when
            // the checks above added nothing.
            if (faults.All.Count > before || main == null || cross == null) continue;
            var centre = new Vector2(j.Centre![0], j.Centre[1]);
            // Two roads may cross several times, and the written centre picks the nearest
            // crossing. With no crossing at all FirstOrDefault yields the default value, which the
            // next test looks for.
            var near = RouteGeometry.Crossings(main.Path, cross.Path).OrderBy(c => Vector2.Distance(c.Point, centre)).FirstOrDefault();
            if (near == default || Vector2.Distance(near.Point, centre) > JunctionTolerance)
            {
                faults.Add(w, $"the roads do not cross within {FaultList.Num(JunctionTolerance)} m of its centre" +
                    (near == default ? "" : $" (the nearest crossing is at [{FaultList.Num(near.Point.X)}, {FaultList.Num(near.Point.Y)}])"));
                continue;
            }
            // Takes the computed crossing instead of the written centre, so the junction's
            // position and its distances along both roads agree with each other.
            var jp = new JunctionPlan(j.Id!, new Vector3(near.Point.X, 0, near.Point.Y), main, near.SA, cross, near.SB, j.MainGreen, j.CrossGreen, j.Offset);
            list.Add(jp);
            // Each road loses its markings over the other road's half width plus 1 m either side:
            // at 100 m, with a crossing road of half width 4.5 m, the cut runs from 94.5 to 105.5
            // m.
            main.Cuts.Add((jp.MainS - cross.HalfWidth - 1f, jp.MainS + cross.HalfWidth + 1f));
            cross.Cuts.Add((jp.CrossS - main.HalfWidth - 1f, jp.CrossS + main.HalfWidth + 1f));
            // Only the crossing road yields, so the two roads do not both lay a surface in the
            // same box.
            cross.YieldsSurface = true;
        }
        return list;
    }

    /// <summary>Two roads that cross where no junction stands would have traffic drive through each other.</summary>
    private static void UnmarkedCrossings(List<RoadPlan> roads, List<JunctionPlan> junctions, List<JunctionFile>? written, FaultList faults)
    {
        // A junction with a fault of its own still claims its crossing: its fault is the one to report.
        var claimed = junctions.Select(j => j.Centre).ToList();
        // Written centres are added whether or not their junction was made; a good junction is
        // then claimed twice, which does no harm.
        foreach (var j in written ?? new List<JunctionFile>())
            if (j.Centre is { Length: 2 }) claimed.Add(new Vector3(j.Centre[0], 0, j.Centre[1]));
        // Starting b after a visits each pair of roads once, so a crossing is not reported from
        // both sides.
        for (int a = 0; a < roads.Count; a++)
            for (int b = a + 1; b < roads.Count; b++)
                foreach (var c in RouteGeometry.Crossings(roads[a].Path, roads[b].Path))
                {
                    var p = new Vector3(c.Point.X, 0, c.Point.Y);
                    // Within 2 m of a claimed point counts as claimed, a wider limit than
                    // JunctionTolerance, so a slightly misplaced centre gives one fault and not
                    // two.
                    if (claimed.Any(c => Vector3.Distance(c, p) < 2f)) continue;
                    faults.Add("junctions", $"roads '{roads[a].Name}' and '{roads[b].Name}' cross at [{FaultList.Num(p.X)}, {FaultList.Num(p.Z)}] without a junction");
                }
    }

    /// <summary>
    /// The shared loop for tolls, cameras and stops: key picks out the id, road and distance, which
    /// are checked here, and make checks the remaining fields and builds the plan. An entry without
    /// an id or a valid place never reaches make, so make may rely on the id, but that entry's
    /// other fields go unchecked until it is mended.
    /// </summary>
    private static List<T> Named<TFile, T>(List<TFile>? items, string name, Dictionary<string, RoadPlan> roads, HashSet<string> ids, FaultList faults,
        Func<TFile, RoadPlan, float, string, T> make, Func<TFile, (string? Id, string? Road, float? At)> key)
    {
        var list = new List<T>();
        if (items == null) return list;
        for (int i = 0; i < items.Count; i++)
        {
            string w = $"{name}[{i}]";
            var (id, road, at) = key(items[i]);
            Id(id, w, ids, faults);
            var p = Place(road, at, w, roads, faults);
            if (p != null && id != null) list.Add(make(items[i], p.Road, p.S, w));
        }
        return list;
    }

    /// <summary>
    /// The first object to use a name keeps it, and the fault goes to the later one. Order of
    /// checking therefore matters: roads, junctions, tolls, cameras, stops.
    /// </summary>
    private static void Id(string? id, string w, HashSet<string> ids, FaultList faults)
    {
        if (faults.Has(id, w + ".id") && !ids.Add(id!)) faults.Add(w + ".id", $"the name '{id}' is taken by another object of the route");
    }

    /// <summary>
    /// Null means that the name is missing or unknown; either way the fault is already recorded, so
    /// callers only need to skip.
    /// </summary>
    private static RoadPlan? Road(string? name, string w, Dictionary<string, RoadPlan> roads, FaultList faults)
    {
        if (!faults.Has(name, w)) return null;
        if (roads.TryGetValue(name!, out var r)) return r;
        faults.Add(w, $"no road '{name}' (roads: {string.Join(", ", roads.Keys)})");
        return null;
    }

    /// <summary>
    /// Resolves a road name and a distance to a place, or records why it cannot and returns null.
    /// </summary>
    private static PlacePlan? Place(string? road, float? at, string w, Dictionary<string, RoadPlan> roads, FaultList faults)
    {
        var r = Road(road, w + ".road", roads, faults);
        // The distance is tested first, so a missing distance is reported even when the road is
        // unknown.
        if (!faults.Has(at, w + ".at") || r == null) return null;
        // The road's length itself is excluded: on a loop it is the same spot as 0.
        if (!(at!.Value >= 0f && at.Value < r.Path.Length))
        {
            faults.Add(w + ".at", $"{FaultList.Num(at.Value)} m is off the road '{r.Name}' (0 to {FaultList.Num(r.Path.Length)} m)");
            return null;
        }
        return new PlacePlan(r, at.Value);
    }

    private static float Wrap(RoadPlan r, float s) => r.Path.Closed ? ((s % r.Path.Length) + r.Path.Length) % r.Path.Length : s;

    /// <summary>
    /// Returns nothing; callers that go on to index the array first test its length or the fault
    /// count.
    /// </summary>
    private static void Point(float[]? p, string w, FaultList faults)
    {
        if (!faults.Has(p, w)) return;
        if (p!.Length != 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1])) faults.Add(w, "a point is [x, z]");
    }

    /// <summary>
    /// Adds a fault for each language that lacks the key, so one title can give several.
    /// </summary>
    private static void TextKey(string key, string w, FaultList faults)
    {
        foreach (var language in Rodovia.Shell.Texts.Languages)
            if (!Rodovia.Shell.Texts.Has(language, key)) faults.Add(w, $"no '{language}' text '{key}' in the language tables");
    }

    private static void Time(string t, string w, FaultList faults)
    {
        if (Clock(t) == null) faults.Add(w, $"'{t}' is not a time of day (HH:MM)");
    }

    /// <summary>A trip runs once round the terminal's road: every stop stands on it, with a time later than the one before.</summary>
    private static void TimetableChecks(List<StopFile> written, List<StopPlan> stops, TerminalPlan terminal, FaultList faults)
    {
        // Null when the departure cannot be read. The road and missing-time checks still run then,
        // but the order of times is not judged.
        int? departure = Timetable.Minutes(terminal.Departure);
        var order = new List<(StopPlan Plan, int Index)>();
        for (int i = 0; i < stops.Count; i++)
        {
            // Named leaves out faulty entries, so a plan's index may differ from its place in the
            // file; the id leads back to the written entry.
            string w = $"stops[{written.FindIndex(f => f.Id == stops[i].Name)}]";
            if (stops[i].Road != terminal.Road)
                faults.Add(w + ".road", $"stop '{stops[i].Name}' stands on '{stops[i].Road.Name}'; a trip runs round the terminal's road '{terminal.Road.Name}'");
            else if (stops[i].Time == null) faults.Add(w + ".time", $"missing (stop '{stops[i].Name}' needs its time in the timetable)");
            else order.Add((stops[i], written.FindIndex(f => f.Id == stops[i].Name)));
        }
        if (departure == null) return;
        // The order of driving decides, not the order in the file: stops are sorted by how far
        // along the trip from the terminal they come.
        order.Sort((a, b) => Timetable.Along(terminal, a.Plan.S).CompareTo(Timetable.Along(terminal, b.Plan.S)));
        // Minutes after the departure of the last accepted stop; 0 stands for the departure
        // itself, so a stop at the very minute of departure is refused.
        int last = 0;
        string lastName = "the departure";
        foreach (var (plan, index) in order)
        {
            // A time before the departure has its own fault.
            if (Timetable.Minutes(plan.Time) is not { } t || t < departure.Value) continue;
            int after = Timetable.After(departure.Value, t);
            // With a departure at 08:30, a stop at 08:50 sets last to 20, and a next stop at 08:40
            // gives 10 and is refused. A refused stop leaves last alone, so the one after it is
            // still measured against 08:50.
            if (after <= last || after > MaxTripMinutes)
                faults.Add($"stops[{index}].time", $"{plan.Time} at stop '{plan.Name}' must come after {lastName} ({Timetable.Clock(departure.Value + last)}) and within {MaxTripMinutes / 60} hours of the departure");
            else { last = after; lastName = $"stop '{plan.Name}'"; }
        }
    }

    /// <summary>The longest trip a timetable may plan, minutes.</summary>
    public const int MaxTripMinutes = 6 * 60;

    /// <summary>
    /// Exact parsing wants two digits each for hours and minutes: 08:30 is read, while 8:30 and
    /// 24:00 give null.
    /// </summary>
    private static TimeOnly? Clock(string t) =>
        TimeOnly.TryParseExact(t, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var v) ? v : null;

    /// <summary>
    /// The part of a road that one object occupies, with the field to blame for it. From may be
    /// below 0 and To beyond the road's length; Overlap allows for that.
    /// </summary>
    private readonly record struct Stretch(string What, string Where, RoadPlan Road, float From, float To);

    /// <summary>Features whose stretches of road overlap would stand in each other.</summary>
    private static void Overlaps(List<JunctionPlan> junctions, List<TollPlan> tolls, List<CameraPlan> cameras, List<StopPlan> stops,
        PlacePlan? fuel, TerminalPlan? terminal, FaultList faults)
    {
        var all = new List<Stretch>();
        for (int i = 0; i < junctions.Count; i++)
        {
            var j = junctions[i];
            // A junction's reach along one road depends on the width of the other: a crossing road
            // of half width 4.5 m takes 10.5 m either side on the main road.
            float m = Reach.Junction(j.Cross.HalfWidth), c = Reach.Junction(j.Main.HalfWidth);
            all.Add(new Stretch($"the junction '{j.Name}'", $"junctions[{i}]", j.Main, j.MainS - m, j.MainS + m));
            all.Add(new Stretch($"the junction '{j.Name}'", $"junctions[{i}]", j.Cross, j.CrossS - c, j.CrossS + c));
        }
        for (int i = 0; i < tolls.Count; i++) all.Add(At($"the toll plaza '{tolls[i].Name}'", $"tolls[{i}].at", tolls[i].Road, tolls[i].S, Reach.Toll));
        if (terminal != null) all.Add(At("the terminal", "terminal.at", terminal.Road, terminal.S, Reach.Terminal));
        if (fuel != null) all.Add(At("the fuel station", "fuel.at", fuel.Road, fuel.S, Reach.Fuel));
        for (int i = 0; i < stops.Count; i++) all.Add(At($"the stop '{stops[i].Name}'", $"stops[{i}].at", stops[i].Road, stops[i].S, Reach.Stop));
        for (int i = 0; i < cameras.Count; i++) all.Add(At($"the speed camera '{cameras[i].Name}'", $"cameras[{i}].at", cameras[i].Road, cameras[i].S, Reach.Camera));
        // Each pair is compared once, and the fault goes to the one added later. The order of
        // adding thus settles the blame: a camera too close to a toll plaza is reported at the
        // camera.
        for (int a = 0; a < all.Count; a++)
            for (int b = 0; b < a; b++)
            {
                var x = all[a];
                var y = all[b];
                if (x.Road != y.Road || x.What == y.What || !Overlap(x, y, x.Road.Path.Length)) continue;
                // The slice drops the leading "the " so that the message starts with the object's
                // kind; every What must therefore begin with that word.
                faults.Add(x.Where, $"{x.What[4..]} overlaps {y.What} ({FaultList.Num(y.From)} to {FaultList.Num(y.To)} m along '{y.Road.Name}')");
            }
    }

    private static Stretch At(string what, string where, RoadPlan road, float s, (float Before, float After) reach) =>
        new(what, where, road, s - reach.Before, s + reach.After);

    /// <summary>
    /// Compares x one lap back, in place and one lap ahead, since a stretch can run over the loop's
    /// start. On a 1000 m road, a toll at 20 m covers -25 to 65 and a fuel station at 970 m covers
    /// 924 to 1010; shifted by a lap, the toll covers 975 to 1065 and they meet. Stretches that
    /// only touch do not overlap.
    /// </summary>
    private static bool Overlap(Stretch x, Stretch y, float length)
    {
        for (int k = -1; k <= 1; k++)
            if (x.From + k * length < y.To && y.From < x.To + k * length) return true;
        return false;
    }

    /// <summary>
    /// Checks the scenery's general settings and that every road keeps its distance from the
    /// ground's edge. A default result goes unused, because the corners' faults stop the build.
    /// </summary>
    private static (Vector2, Vector2) Ground(SceneryFile s, List<RoadPlan> roads, FaultList faults)
    {
        if (!GroundKinds.Contains(s.Ground)) faults.Add("scenery.ground", $"'{s.Ground}' is not one of {string.Join(", ", GroundKinds)}");
        Point(s.GroundMin, "scenery.groundMin", faults);
        Point(s.GroundMax, "scenery.groundMax", faults);
        faults.InRange(s.TownReach, 0f, 3000f, "scenery.townReach", "m");
        faults.InRange(s.RoadsideTrees, 0f, 500f, "scenery.roadsideTrees", "m");
        if (s.GroundMin is not { Length: 2 } || s.GroundMax is not { Length: 2 }) return default;
        var min = new Vector2(s.GroundMin[0], s.GroundMin[1]);
        var max = new Vector2(s.GroundMax[0], s.GroundMax[1]);
        if (!(min.X < max.X && min.Y < max.Y)) { faults.Add("scenery.groundMax", "the ground's far corner must lie beyond its near one in x and z"); return (min, max); }
        for (int i = 0; i < roads.Count; i++)
        {
            var (rmin, rmax) = RouteGeometry.Bounds(roads[i].Path);
            // The bounds follow the centreline, so the road's half width is added to the margin.
            float edge = roads[i].HalfWidth + GroundMargin;
            if (rmin.X - edge < min.X || rmin.Y - edge < min.Y || rmax.X + edge > max.X || rmax.Y + edge > max.Y)
                faults.Add($"roads[{i}]", $"the road comes within {FaultList.Num(GroundMargin)} m of the ground's edge or leaves it (road from [{FaultList.Num(rmin.X)}, {FaultList.Num(rmin.Y)}] to [{FaultList.Num(rmax.X)}, {FaultList.Num(rmax.Y)}])");
        }
        return (min, max);
    }

    /// <summary>
    /// Leaves out an area with a fault and goes on to the next, so all areas are checked in one
    /// run.
    /// </summary>
    private static List<AreaPlan> Areas(SceneryFile s, FaultList faults)
    {
        var list = new List<AreaPlan>();
        if (s.Areas == null) return list;
        for (int i = 0; i < s.Areas.Count; i++)
        {
            var a = s.Areas[i];
            string w = $"scenery.areas[{i}]";
            int before = faults.All.Count;
            if (faults.Has(a.Kind, w + ".kind") && !AreaKinds.Contains(a.Kind)) faults.Add(w + ".kind", $"'{a.Kind}' is not one of {string.Join(", ", AreaKinds)}");
            Point(a.Min, w + ".min", faults);
            Point(a.Max, w + ".max", faults);
            // Checked for every kind of area, although only woods have trees to count; a file that
            // gives no count has 0 and passes.
            if (a.Count is < 0 or > 5000) faults.Add(w + ".count", $"{a.Count} is out of range (0 to 5000)");
            if (faults.All.Count > before) continue;
            var min = new Vector2(a.Min![0], a.Min[1]);
            var max = new Vector2(a.Max![0], a.Max[1]);
            if (!(min.X < max.X && min.Y < max.Y)) { faults.Add(w + ".max", "the far corner must lie beyond the near one in x and z"); continue; }
            list.Add(new AreaPlan(a.Kind!, min, max, a.Count));
        }
        return list;
    }

    /// <summary>
    /// Returns the shares in the order of TrafficKinds. They are relative and are not scaled to add
    /// up to 1.
    /// </summary>
    private static float[] Traffic(TrafficFile t, FaultList faults)
    {
        faults.InRange(t.Density, 0f, 40f, "traffic.density", "vehicles/km");
        var shares = new[] { 0.75f, 0.15f, 0.1f };
        if (t.Kinds == null) return shares;
        // Once a file names any kinds, the defaults no longer apply and a kind left out gets 0:
        // car 3 and bus 1 give 3, 0, 1.
        shares = new float[TrafficKinds.Length];
        foreach (var (kind, share) in t.Kinds)
        {
            int i = Array.IndexOf(TrafficKinds, kind);
            if (i < 0) { faults.Add("traffic.kinds", $"unknown kind '{kind}' (kinds: {string.Join(", ", TrafficKinds)})"); continue; }
            if (!(share >= 0f && share <= 1000f)) faults.Add("traffic.kinds." + kind, $"a share of {FaultList.Num(share)} is out of range (0 to 1000)");
            shares[i] = share;
        }
        // All zeros, or an empty list of kinds, would leave nothing to choose a vehicle from.
        if (!(shares.Sum() > 0f)) faults.Add("traffic.kinds", "at least one kind needs a share above 0");
        return shares;
    }

    /// <summary>The stretches of other roads that lie within the reach of a town's streets.</summary>
    private static void TownStretches(List<RoadPlan> roads, float reach)
    {
        // A town is the box around one town street; the reach widens it on all four sides, and a
        // point in any widened box is in town.
        var towns = roads.Where(r => r.Town).Select(r => RouteGeometry.Bounds(r.Path)).ToList();
        if (towns.Count == 0) return;
        foreach (var r in roads)
        {
            if (r.Town) continue;
            // Start of the stretch now open, or null while the samples lie outside every town.
            float? from = null;
            // Steps of 4 m set the precision: a stretch starts at the first sample inside and ends
            // at the first one outside, so samples inside from 100 to 200 m give 100 to 204.
            for (float s = 0; s <= r.Path.Length; s += 4f)
            {
                var p = r.Path.Sample(s).Position;
                bool inside = towns.Any(b => p.X > b.Min.X - reach && p.X < b.Max.X + reach && p.Z > b.Min.Y - reach && p.Z < b.Max.Y + reach);
                if (inside && from == null) from = s;
                else if (!inside && from != null) { r.TownStretches.Add((from.Value, s)); from = null; }
            }
            // Closes a stretch still open at the road's end. A town lying over the loop's start
            // therefore gives two stretches, one from 0 and one up to the length.
            if (from != null) r.TownStretches.Add((from.Value, r.Path.Length));
        }
    }
}
