/*
 * Runs long headless traffic simulations in child processes and judges them by the figures they
 * print. The first theory case to read the shared lazy dictionary starts one child per row of the
 * run table, waits for them, and parses their standard output into one report per run; the other
 * cases only look theirs up. Each child loads the highway, places the bus or lets a RouteDriver
 * steer it, then steps the engine frame by frame and samples the vehicles. The parent and child
 * halves agree only through the argument order and the report's key names, so change those on both
 * sides.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Traffic;
using Rodovia.Platform.Vehicles;
using Rodovia.Scenes.World;

namespace Rodovia.Tests.Game.Soak;

/// <summary>
/// Thirty minutes of game time on the highway, the bus parked in its lane (a little askew), parked across it
/// (blocking both directions) or driving round the loop, at the default traffic density and at four times it,
/// each in a process of its own (all side by side): no AI
/// vehicle stands still more than a minute except at a red light or a toll, none leaves the road's surface,
/// none overlaps another or the bus.
/// </summary>
public class TrafficSoakTests
{
    /// <summary>
    /// Each row is a mode and a density multiplier. RunAll and the theory both join them into the
    /// report's key, for example "parkedx4", so the two expressions must stay alike.
    /// </summary>
    public static TheoryData<string, int> Runs() => new()
    {
        { "parked", 1 }, { "parked", 4 }, { "across", 1 }, { "across", 4 }, { "driving", 1 }, { "driving", 4 },
    };

    /// <summary>
    /// Built once, on first use. Lazy also keeps an exception thrown by RunAll, so one failed run
    /// fails every case that reads the reports.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Dictionary<string, double>>> Reports = new(RunAll);

    /// <summary>Starts the four runs at once and waits for them all; each test then reads its own report.</summary>
    private static Dictionary<string, Dictionary<string, double>> RunAll()
    {
        var dirs = new List<string>();
        // Filled as the children start, so that the finally block can also clean up when a later
        // start or wait throws.
        var children = new List<(string Key, Process P, Task<string> Out, Task<string> Err)>();
        try
        {
            foreach (var row in Runs())
            {
                string mode = (string)row[0], key = mode + "x" + row[1];
                var dir = Directory.CreateTempSubdirectory("rodovia-traffic-soak").FullName;
                dirs.Add(dir);
                var info = new ProcessStartInfo(ChildProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                info.ArgumentList.Add("exec");
                info.ArgumentList.Add(typeof(TrafficSoakChild).Assembly.Location);
                info.ArgumentList.Add(TrafficSoakChild.Mode);
                info.ArgumentList.Add(mode);
                info.ArgumentList.Add(((int)row[1]).ToString(CultureInfo.InvariantCulture));
                info.ArgumentList.Add(dir);
                var p = Process.Start(info)!;
                // Both pipes are read from the start, because a child that fills a pipe nobody
                // reads would block and never exit.
                children.Add((key, p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync()));
            }
            var result = new Dictionary<string, Dictionary<string, double>>();
            foreach (var (key, p, output, error) in children)
            {
                // The waits follow one another while the children run side by side, so each later
                // child has had the earlier waits' time as well as its own eight minutes.
                if (!p.WaitForExit(TimeSpan.FromMinutes(8)))
                {
                    p.Kill(entireProcessTree: true);
                    throw new TimeoutException($"the {key} soak did not finish in eight minutes");
                }
                p.WaitForExit();
                // Result blocks until the child's output has ended, so the text parsed here is
                // complete.
                var report = TrafficSoakChild.Parse(output.Result);
                // This entry and the next are added by the parent; the child does not print them.
                report["exit"] = p.ExitCode;
                report["stderr-lines"] = error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
                // The child prints "minutes" first and only after its last frame, so a report
                // without it means the run ended before its results.
                if (p.ExitCode != 0 || !report.ContainsKey("minutes")) throw new InvalidOperationException($"the {key} soak failed (exit {p.ExitCode}): {error.Result}");
                Console.Error.WriteLine($"soak {key}: " + string.Join(", ", report.Select(kv => $"{kv.Key} {kv.Value:0.##}")) + (error.Result.Length > 0 ? "\n" + error.Result : ""));
                result[key] = report;
            }
            return result;
        }
        finally
        {
            // After a timeout or a failed run the siblings may still be working. They are killed
            // before their data directories are deleted below.
            foreach (var c in children)
            {
                if (!c.P.HasExited) c.P.Kill(entireProcessTree: true);
                c.P.Dispose();
            }
            // A directory that cannot be deleted is left behind, so that cleaning up does not
            // replace the test's own result or exception.
            foreach (var d in dirs) try { Directory.Delete(d, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [Trait("Category", "Soak")]
    [MemberData(nameof(Runs))]
    public void Half_an_hour_of_traffic_never_jams_leaves_the_road_or_overlaps(string mode, int density)
    {
        var r = Reports.Value[mode + "x" + density];
        Assert.Equal(30.0, r["minutes"], 0.01);
        Assert.Equal(0, r["handler-errors"]);
        // The floor grows with the density: more than 30 different vehicles at the default, more
        // than 120 at four times it.
        Assert.True(r["vehicles-seen"] > 30 * density, $"only {r["vehicles-seen"]} vehicles in half an hour");
        Assert.True(r["longest-stand"] <= 60.0, $"a vehicle stood {r["longest-stand"]:F0} s away from any light or toll");
        Assert.True(r["off-road"] == 0, $"{r["off-road"]} samples of vehicles off the road");
        Assert.True(r["overlaps"] == 0, $"{r["overlaps"]} samples of overlapping vehicles");
        if (mode == "driving")
        {
            // Checked before the fuel figure, which is an average per lap and means little without
            // several laps behind it.
            Assert.True(r["laps"] >= 3, $"the bus drove only {r["laps"]:F1} laps");
            // A full tank lasts a few trips of the route: not one, not a day's driving.
            double trips = r["tank-litres"] / r["litres-per-lap"];
            // For example, a tank of 300 litres at 60 litres a lap gives 5 trips, which is in
            // range; at 150 litres a lap it gives 2 and fails.
            Assert.InRange(trips, 2.5, 8.0);
        }
        else if (mode == "parked") Assert.True(r["passes"] > 0, "nothing passed the parked bus");
    }
}

/// <summary>
/// One run of the traffic soak: <c>dotnet exec Rodovia.Tests.dll traffic-soak MODE DENSITY DIR</c>, reporting
/// "key value" lines on standard output and what went wrong, first cases first, on standard error.
/// </summary>
internal static class TrafficSoakChild
{
    public const string Mode = "traffic-soak";
    private const float FrameDelta = 1f / 30f;
    /// <summary>
    /// Ten frames of 1/30 s make one sample each third of a second, which is also the step in which
    /// standing time is counted.
    /// </summary>
    private const int SampleEvery = 10; // frames

    public static int Run(string mode, int density, string dir)
    {
        var log = new Log(toStandardError: false);
        var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Scene = "Highway1", Seed = 7 }, log);
        engine.LoadSceneNow("Highway1");
        var traffic = engine.FindComponent<TrafficSystem>()!;
        // Scales the scene's own setting, so it must follow the load; a factor of 1 leaves the
        // default as it is.
        traffic.Settings.Density *= density;
        var bus = engine.FindWithTag("Player")!;
        var tank = bus.GetComponent<VehiclePhysicsController>()!;
        var route = RouteDriver.RouteOf("Highway1");
        var road = route.Terminal.Road;
        // Built in every mode because the report reads its distance, but added as an input only
        // when driving. Otherwise it is never sampled, Driven stays 0 and the report gives 0 laps.
        var driver = new RouteDriver(engine, route);
        if (mode != "driving")
        {
            // Stopped in its lane on the east side: a little askew, as a driver who left it there, or right across it.
            var pose = road.Path.Sample((route.Terminal.S + route.Terminal.StartAhead + 1275f) % road.Path.Length);
            // Degrees added to the road's heading: 90 turns the bus across the lanes, 3 leaves it
            // slightly askew in its own.
            float yaw = mode == "across" ? 90f : 3f;
            bus.Transform.SetPositionAndRotation(pose.Side(road.LaneOffset) + new Vector3(0, 0.05f, 0), Rodovia.Platform.Maths.Euler.ToRotation(0, pose.Yaw + yaw, 0));
        }
        else engine.Input.AddSource(driver);
        var map = SurfaceMap.For(route);
        var host = new HeadlessHost(engine, FrameDelta);
        var standing = new Dictionary<int, float>();
        var seen = new HashSet<int>();
        float longest = 0f;
        double burnt = 0;
        // Filled before the first frame, so that the first difference taken in the loop is one
        // frame's use and not the tank's initial gap.
        tank.FuelLevel = tank.FuelCapacity;
        int offRoad = 0, overlaps = 0, reported = 0, standReports = 0, passes = 0;
        var passing = new HashSet<int>();
        // About 54,000 frames. The cast rounds down, and a frame lost that way is well inside the
        // test's tolerance of 0.01 minutes, which is 18 frames.
        int frames = (int)(30 * 60 / FrameDelta);
        for (int f = 0; f < frames; f++)
        {
            host.Run(1);
            // The soak watches the traffic, not the fuel: the bus is kept topped up, and what it burns is counted.
            burnt += tank.FuelCapacity - tank.FuelLevel;
            // Refilled every frame, before the sampling check below can skip the rest, so that
            // each frame's use is counted exactly once.
            tank.FuelLevel = tank.FuelCapacity;
            if (f % SampleEvery != 0) continue;
            var sim = traffic.Simulation!;
            var list = sim.Vehicles;
            float dt = SampleEvery * FrameDelta;
            for (int i = 0; i < list.Count; i++)
            {
                var v = list[i];
                seen.Add(v.Id);
                // Ids are never taken out of the set, so a vehicle counts once however many
                // samples or manoeuvres it spends passing.
                if (v.Passing && passing.Add(v.Id)) passes++;
                // Standing time grows by a third of a second per sample and falls back to 0 once
                // the vehicle moves or has a stop point close ahead. Separate short halts
                // therefore don't add up.
                float stood = v.Speed < 0.1f && !NearLightOrToll(v) ? standing.GetValueOrDefault(v.Id) + dt : 0f;
                standing[v.Id] = stood;
                if (stood > longest)
                {
                    longest = stood;
                    // Printed only when a new record passes 60 s, and for five such samples at
                    // most.
                    if (stood > 60f && standReports++ < 5) Console.Error.WriteLine($"t={engine.Clock.GameTime:F0}: {v} stood {stood:F0} s, leader {v.LeaderKind} at {v.LeaderGap:F1} m, held {v.HeldFor:F0} s");
                }
                if (!OnRoad(map, v.Position, v.Forward, v.Profile.Width, v.Profile.Length))
                {
                    // Counts samples, not vehicles: one that stays off the road for a second adds
                    // about three. The five detailed lines are shared with both kinds of overlap
                    // below.
                    offRoad++;
                    if (reported++ < 5) Console.Error.WriteLine($"t={engine.Clock.GameTime:F0}: {v} off the road at {v.Position}");
                }
                // Starting after i visits each pair once and never compares a vehicle with itself.
                for (int j = i + 1; j < list.Count; j++)
                {
                    var u = list[j];
                    // A cheap test first: centres more than 20 m apart (400 is the square) are
                    // taken as clear, which holds while the two half diagonals add up to less than
                    // that.
                    if (Vector3.DistanceSquared(u.Position, v.Position) > 400f) continue;
                    // Each box is trimmed by 10 cm on every side, so vehicles that barely touch
                    // are not counted.
                    if (!Overlap(v.Position, v.Forward, v.Profile.Width - 0.2f, v.Profile.Length - 0.2f, u.Position, u.Forward, u.Profile.Width - 0.2f, u.Profile.Length - 0.2f)) continue;
                    overlaps++;
                    if (reported++ < 5) Console.Error.WriteLine($"t={engine.Clock.GameTime:F0}: {v} overlaps {u}");
                }
                var b = bus.Transform;
                // The bus is taken as a fixed box of 2.3 by 12 m. Both boxes lose 30 cm on every
                // side here, which leaves the bus 1.7 by 11.4 m.
                if (Vector3.DistanceSquared(b.Position, v.Position) < 400f &&
                    Overlap(b.Position, b.Forward, 2.3f - 0.6f, 12f - 0.6f, v.Position, v.Forward, v.Profile.Width - 0.6f, v.Profile.Length - 0.6f))
                {
                    overlaps++;
                    if (reported++ < 5) Console.Error.WriteLine($"t={engine.Clock.GameTime:F0}: {v} overlaps the bus at {b.Position}");
                }
            }
        }
        Report("minutes", engine.Clock.GameTime / 60f);
        Report("handler-errors", engine.HandlerErrors);
        Report("vehicles-seen", seen.Count);
        Report("longest-stand", longest);
        Report("off-road", offRoad);
        Report("overlaps", overlaps);
        Report("passes", passes);
        Report("stuck-removals", traffic.Simulation!.StuckRemovals);
        double laps = driver.Driven / driver.LapLength;
        Report("laps", laps);
        // Zero stands for "no laps" and avoids a division by zero when the bus is parked.
        Report("litres-per-lap", laps > 0 ? burnt / laps : 0);
        Report("tank-litres", tank.FuelCapacity);
        engine.Prefs.Dispose();
        return 0;
    }

    /// <summary>Standing in a queue for a light or a toll lane: a stop point on its lane, or the next, within 150 m ahead.</summary>
    private static bool NearLightOrToll(TrafficVehicle v)
    {
        // Any stop point counts, whatever its kind and whether open or closed, as long as it is
        // ahead of the vehicle.
        foreach (var stop in v.Lane.StopPoints) if (stop.Distance > v.S && stop.Distance - v.S < 150f) return true;
        // Looks one lane further. With 100 m left on this lane, a stop 40 m into the next is 140 m
        // away and counts; one at 60 m is 160 m away and does not.
        float rest = v.Lane.Length - v.S;
        if (rest < 150f)
            foreach (var next in v.Lane.Next)
                foreach (var stop in next.StopPoints) if (rest + stop.Distance < 150f) return true;
        return false;
    }

    private static bool OnRoad(SurfaceMap map, Vector3 p, Vector3 fwd, float width, float length)
    {
        // Tests the centre and four corners, each corner drawn in by 30 cm both ways. A vehicle of
        // 2.5 by 12 m is probed 0.95 m to each side and 5.7 m fore and aft.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        float hw = width / 2f - 0.3f, hl = length / 2f - 0.3f;
        return map.IsPaved(p) && map.IsPaved(p + fwd * hl + side * hw) && map.IsPaved(p + fwd * hl - side * hw) &&
               map.IsPaved(p - fwd * hl + side * hw) && map.IsPaved(p - fwd * hl - side * hw);
    }

    /// <summary>Whether two rectangles on the ground overlap (separating axes).</summary>
    private static bool Overlap(Vector3 pa, Vector3 fa, float wa, float la, Vector3 pb, Vector3 fb, float wb, float lb)
    {
        // Drops the height, so the test is made on the ground plane alone. The forward vector
        // needs a horizontal part, or it cannot be normalised.
        Vector2 F(Vector3 f) => Vector2.Normalize(new Vector2(f.X, f.Z));
        var a0 = F(fa); var a1 = new Vector2(-a0.Y, a0.X);
        var b0 = F(fb); var b1 = new Vector2(-b0.Y, b0.X);
        var d = new Vector2(pb.X - pa.X, pb.Z - pa.Z);
        foreach (var axis in new[] { a0, a1, b0, b1 })
        {
            // Half of each box's extent along the axis. Two boxes 2 m wide, side by side with
            // centres 3 m apart, give 1 + 1 < 3 across their width, so that axis separates them.
            // Boxes that exactly touch count as overlapping.
            float ra = la / 2f * MathF.Abs(Vector2.Dot(a0, axis)) + wa / 2f * MathF.Abs(Vector2.Dot(a1, axis));
            float rb = lb / 2f * MathF.Abs(Vector2.Dot(b0, axis)) + wb / 2f * MathF.Abs(Vector2.Dot(b1, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on both sides of the pipe, whatever
    /// the machine's language.
    /// </summary>
    private static void Report(string key, double value) => Console.Out.WriteLine(key + " " + value.ToString("R", CultureInfo.InvariantCulture));

    public static Dictionary<string, double> Parse(string text)
    {
        var d = new Dictionary<string, double>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Lines that are not a key and a number are skipped, so other output does no harm; a
            // repeated key keeps its last value.
            var parts = line.Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) d[parts[0]] = v;
        }
        return d;
    }
}
