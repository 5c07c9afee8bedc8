using System.Diagnostics;
using System.Diagnostics.Tracing;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Traffic;
using Rodovia.Platform.Window;
using Rodovia.Scenes;

namespace Rodovia.Bench;

/// <summary>
/// The whole game: the highway headless in steady state (time and managed bytes per frame), the time from
/// process start to the menu's first frame, and the highway's windowed frame time when there is a display.
/// Windowed figures: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- game</c>.
/// Environment: GAME_FRAMES (measured headless frames, default 10000), GAME_SCENE (the headless and windowed runs' scene, default
/// Highway1), GAME_AUTOPILOT=1 (the bus driven by the autopilot, stops and all), GAME_ALLOC=1 (where the steady-state
/// bytes are allocated, by type, from the runtime's allocation events, and by step: each handler by component, the physics
/// step, the drawing), GAME_WINDOW=0 (skip the window),
/// GAME_PARTS (which of start,headless,process,window to run; default all),
/// GAME_QUALITY (the quality levels of the windowed runs, such as 3 or 0,4; default: every level), GAME_SIZES (window sizes, default
/// 1280x720,1920x1080), GAME_SHOTS (a folder for a screenshot of each windowed run), GAME_VARIANTS=1 (the cost of
/// each of the last level's features, one changed at a time), GAME_EXE=0 (skip the built game's capped and uncapped runs),
/// GAME_REALTIME=1 (the windowed runs' game time by the clock rather than 1/60 s a frame),
/// GAME_PARTS=stills (one paused moment at every level and size: what each pass sends, and with GAME_SHOTS its pictures),
/// GAME_ROUNDS and GAME_ROUND_FRAMES (the windowed runs' alternating rounds of game and bare replay, default 20 of 30 frames),
/// GAME_RUNAHEAD=0 (the window host runs each engine frame at the start of its step, not while the last frame is drawn),
/// GAME_PASSES=1 (what each pass's meshes cost, and their geometry alone, from the bare replay),
/// GAME_HOUR (the game's hour of day when the windowed runs start, such as 22 for the dark of night).
/// </summary>
public static class GameBench
{
    private const string Highway = "Highway1";
    private const int WarmupFrames = 3600; // a minute of game time: traffic has filled in, every tier-up done
    private static readonly string Exe = Path.Combine(AppContext.BaseDirectory, "rodovia.dll");

    public static void Run()
    {
        var results = new List<string>();
        var parts = (Environment.GetEnvironmentVariable("GAME_PARTS") ?? "start,headless,process,window").Split(',');
        if (parts.Contains("start")) InProcessStart(results);
        if (parts.Contains("headless")) Headless(results);
        if (parts.Contains("process")) ProcessStart(results);
        if (parts.Contains("stills")) GameStills.Run(results);
        if (!parts.Contains("window")) { }
        else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable("GAME_WINDOW") != "0")
            Windowed(results);
        else
            results.Add("windowed: skipped (no DISPLAY)");
        Console.WriteLine();
        Console.WriteLine(FormattableString.Invariant($"---- game figures (tiered compilation {TieredSetting()}, server GC {System.Runtime.GCSettings.IsServerGC}) ----"));
        foreach (var r in results) Console.WriteLine(r);
        Console.WriteLine("----");
    }

    // The game sets its culture on the thread; the figures read the same everywhere.
    private static void Add(List<string> results, params FormattableString[] parts)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var p in parts) sb.Append(FormattableString.Invariant(p));
        results.Add(sb.ToString());
    }

    private static string TieredSetting()
    {
        var env = Environment.GetEnvironmentVariable("DOTNET_TieredCompilation");
        var pgo = Environment.GetEnvironmentVariable("DOTNET_TieredPGO");
        return $"{(env == "0" ? "off" : "on (default)")}, PGO {(pgo == "0" ? "off" : "on")}";
    }

    internal static (Engine engine, string dir) Build(string scene, bool headless)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-bench").FullName;
        var engine = GameApp.CreateEngine(new GameOptions { Headless = headless, DataDir = dir, Scene = scene }, new Log(toStandardError: false));
        engine.LoadSceneNow(scene);
        return (engine, dir);
    }

    internal static void Done(Engine engine, string dir)
    {
        engine.Prefs.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Engine and menu built in this process, first thing (cold code), then the highway.</summary>
    private static void InProcessStart(List<string> results)
    {
        var sw = Stopwatch.StartNew();
        var (menu, dir) = Build(GameScenes.Menu, headless: true);
        double built = sw.Elapsed.TotalMilliseconds;
        new HeadlessHost(menu).Step();
        double first = sw.Elapsed.TotalMilliseconds;
        Done(menu, dir);
        sw.Restart();
        var (hw, dir2) = Build(Highway, headless: true);
        double hwBuilt = sw.Elapsed.TotalMilliseconds;
        new HeadlessHost(hw).Step();
        double hwFirst = sw.Elapsed.TotalMilliseconds;
        Done(hw, dir2);
        Add(results, $"in-process, cold: engine + menu built {built:F0} ms, menu's first frame done at {first:F0} ms");
        Add(results, $"in-process, after the menu: engine + {Highway} built {hwBuilt:F0} ms, its first frame done at {hwFirst:F0} ms");
    }

    private static void Headless(List<string> results)
    {
        int frames = int.TryParse(Environment.GetEnvironmentVariable("GAME_FRAMES"), out var f) ? f : 10000;
        string scene = Environment.GetEnvironmentVariable("GAME_SCENE") ?? Highway;
        bool autopilot = Environment.GetEnvironmentVariable("GAME_AUTOPILOT") == "1";
        Rodovia.Game.Autopiloto.Ligado = autopilot;
        var (engine, dir) = Build(scene, headless: true);
        Rodovia.Game.Autopiloto.Ligado = false;
        // The bus drives its lanes round the highway, among the traffic; or the autopilot drives its trips, stops and all.
        var driver = autopilot ? null : RouteDriver.Attach(engine);
        var host = new HeadlessHost(engine);
        for (int i = 0; i < WarmupFrames; i++) host.Step();
        var traffic = engine.FindComponent<TrafficSystem>();
        int vehicles = traffic?.Simulation?.Vehicles.Count ?? 0;

        using var alloc = Environment.GetEnvironmentVariable("GAME_ALLOC") == "1" ? new AllocationListener() : null;
        if (alloc != null) engine.Allocations = new AllocationWatch();
        var times = new double[frames];
        var sw = new Stopwatch();
        int gc0 = GC.CollectionCount(0);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long all0 = GC.GetTotalAllocatedBytes(precise: true);
        int allocating = 0;
        long worst = 0, last = bytes0;
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last) { allocating++; worst = Math.Max(worst, now - last); }
            last = now;
        }
        long bytes = last - bytes0;
        // Every thread's bytes less the frame thread's: the background store writer, the log, the runtime's own.
        long others = GC.GetTotalAllocatedBytes(precise: true) - all0 - bytes;
        int gcs = GC.CollectionCount(0) - gc0;
        alloc?.Print();
        PrintWatch(engine);
        Array.Sort(times);
        string driving = driver != null ? FormattableString.Invariant($"the bus driving its lanes ({driver.Distance:F0} m by the end)") : "the autopilot driving its trips";
        Add(results, $"headless {scene}, {vehicles} AI vehicles, {driving}; after {WarmupFrames} warm-up frames, {frames} frames at 1/60 s:");
        Add(results, $"  median {times[frames / 2]:F3} ms, p99 {times[(int)(frames * 0.99)]:F3} ms, max {times[^1]:F3} ms; ",
            $"{bytes / (double)frames:F1} B/frame on the frame thread ({allocating} frames allocated, at most {worst} B), {others / (double)frames:F1} B/frame on other threads{(alloc != null ? " (the allocation listener's own included)" : "")}; {gcs} gen-0 collections; errors {engine.HandlerErrors}");
        SceneWalks(results, engine);
        Done(engine, dir);
    }

    /// <summary>What the window's renderer pays each frame to gather renderers, lights and cameras by walking the scene.</summary>
    private static void SceneWalks(List<string> results, Engine engine)
    {
        var renderers = new List<Rodovia.Platform.Rendering.MeshRenderer>();
        var lights = new List<Rodovia.Platform.Rendering.Light>();
        var cameras = new List<Rodovia.Platform.Rendering.Camera>();
        void Walk()
        {
            renderers.Clear(); engine.FindComponents(renderers);
            lights.Clear(); engine.FindComponents(lights);
            cameras.Clear(); engine.FindComponents(cameras);
        }
        for (int i = 0; i < 200; i++) Walk();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 1000; i++) Walk();
        long tris = 0;
        foreach (var r in renderers) if (r.Enabled && r.Owner.ActiveInHierarchy && r.Mesh != null) tris += r.Mesh.TriangleCount;
        var largest = renderers.Where(r => r.Mesh != null).OrderByDescending(r => r.Mesh!.TriangleCount).Take(4)
            .Select(r => FormattableString.Invariant($"{r.Owner.Name} {r.Mesh!.TriangleCount} tris {(r.Mesh.BoundsMax - r.Mesh.BoundsMin).Length():F0} m across{(r.CastShadows ? ", casts shadows" : "")}"));
        Add(results, $"  meshes: {tris} triangles on enabled renderers; largest: {string.Join("; ", largest)}");
        Add(results, $"  scene walks a window frame makes (renderers, lights, cameras; {engine.ObjectCount} objects, {renderers.Count} renderers, {lights.Count} lights): ",
            $"{sw.Elapsed.TotalMilliseconds / 1000:F3} ms a frame");
    }

    /// <summary>The built game started as a child process, run to the end of its first frame, five times.</summary>
    private static void ProcessStart(List<string> results)
    {
        var exe = GameExe();
        if (exe == null)
        {
            results.Add("process start: skipped (game/bin/Release/net10.0/rodovia.dll not built)");
            return;
        }
        var times = new double[5];
        for (int i = 0; i < times.Length; i++) times[i] = TimeRun(exe, "--headless --frames 1");
        Array.Sort(times);
        Add(results, $"process start to the menu's first frame (dotnet {Rel(exe)} --headless --frames 1, exit included), 5 runs: ",
            $"median {times[2]:F0} ms, min {times[0]:F0} ms, max {times[^1]:F0} ms");
    }

    private static void Windowed(List<string> results)
    {
        // In this process: the window host stepped frame by frame, no frame-rate cap, each frame timed.
        string scene = Environment.GetEnvironmentVariable("GAME_SCENE") ?? Highway;
        bool autopilot = Environment.GetEnvironmentVariable("GAME_AUTOPILOT") == "1";
        Rodovia.Game.Autopiloto.Ligado = autopilot;
        var (engine, dir) = Build(scene, headless: false);
        Rodovia.Game.Autopiloto.Ligado = false;
        // The hour the day starts at (22: the dark of night, every lamp lit), with the sun turned to it.
        if (float.TryParse(Environment.GetEnvironmentVariable("GAME_HOUR"), System.Globalization.CultureInfo.InvariantCulture, out var hour)
            && engine.FindComponent<Rodovia.Game.Dia_Noite>() is { } day)
        {
            day.TempoAtual = hour;
            day.RotacaoAtual = hour * 360f / 24f - 90f;
        }
        // A minute of the highway first, so the traffic has filled in (as in the headless figures), then the window.
        if (!autopilot) RouteDriver.Attach(engine);
        new HeadlessHost(engine).Run(WarmupFrames);
        using (var host = new WindowHost(engine)
        {
            MaxFps = 0,
            RunAhead = Environment.GetEnvironmentVariable("GAME_RUNAHEAD") != "0",
            // Game time by the frame, not the clock: every run, of any build at any load, passes the same places.
            FixedDelta = Environment.GetEnvironmentVariable("GAME_REALTIME") == "1" ? 0f : 1f / 60f,
        })
        {
            var sizes = (Environment.GetEnvironmentVariable("GAME_SIZES") ?? "1280x720,1920x1080").Split(',');
            var levels = Environment.GetEnvironmentVariable("GAME_QUALITY") is { } only ? Array.ConvertAll(only.Split(','), int.Parse) : new[] { 0, 1, 2, 3, 4, 5 };
            foreach (var size in sizes)
            {
                var wh = size.Split('x');
                host.SetSize(int.Parse(wh[0]), int.Parse(wh[1]));
                foreach (int level in levels)
                {
                    engine.Quality.Level = level;
                    for (int i = 0; i < 120; i++) host.Step(); // the first second and more: shaders, shadow maps, a new size
                    // A few frames recorded (a whole turn of the passes that skip frames), then the game and a bare replay
                    // of those frames in alternating rounds.
                    var lists = Record(host);
                    using var replay = new BareReplay(lists);
                    Add(results, $"  level {level} {size}: triangles a frame by pass, over {lists.Count} frames: {replay.TrianglesByPass()}");
                    Add(results, $"  level {level} {size}: the user interface's calls a frame: {replay.UiByKind()}");
                    if (Environment.GetEnvironmentVariable("GAME_PASSES") == "1") PassCosts(results, replay);
                    if (Environment.GetEnvironmentVariable("GAME_PASSES") == "shaders") ShaderCosts(results, replay, size, host.Scene.Describe);
                    for (int i = 0; i < 30; i++) replay.Frame();
                    var alloc = Environment.GetEnvironmentVariable("GAME_ALLOC") == "1" ? new AllocationListener() : null;
                    if (alloc != null) engine.Allocations = new AllocationWatch();
                    var game = new List<double>(ReplayRounds * RoundFrames);
                    var bare = new List<double>(ReplayRounds * RoundFrames);
                    long bytes = 0, others = 0;
                    // Collections during the rounds (the replay's included): a slow frame with none is not the collector's.
                    int collections0 = GC.CollectionCount(0);
                    var ratios = new List<double>(ReplayRounds);
                    var phases = new PhaseTimes(ReplayRounds * RoundFrames);
                    int shadows0 = host.ShadowRedraws, mirrors0 = host.MirrorRedraws, uiBuilds0 = host.UiCache.Builds;
                    var barePresents = new List<double>(ReplayRounds * RoundFrames);
                    // Which timed frames held a collection (the recording between rounds allocates, and so may another thread).
                    var collectedIn = new List<bool>(ReplayRounds * RoundFrames);
                    // And how long each spent compiling code on the frame thread (a path first taken).
                    var compiledIn = new List<double>(ReplayRounds * RoundFrames);
                    for (int round = 0; round < ReplayRounds; round++)
                    {
                        // The bus drives on between rounds: each round's replay is of the frames the game draws just then.
                        if (round > 0) replay.Play(Record(host));
                        int g0 = game.Count, b0 = bare.Count;
                        var (mine, theirs) = TimeWindowFrames(host, RoundFrames, game, phases, collectedIn, compiledIn);
                        bytes += mine;
                        others += theirs;
                        TimeReplay(replay, RoundFrames, bare, barePresents);
                        // Each round against the replay right after it: the machine's load changes between rounds.
                        ratios.Add(Stats(game.GetRange(g0, RoundFrames)).median / Stats(bare.GetRange(b0, RoundFrames)).median);
                    }
                    ratios.Sort();
                    // The replay with and without the user interface, in turns: what drawing the canvas and GUI costs the GL.
                    var withUi = new List<double>();
                    var noUi = new List<double>();
                    for (int round = 0; round < 4; round++)
                    {
                        replay.WithoutUi = false;
                        TimeReplay(replay, RoundFrames, withUi);
                        replay.WithoutUi = true;
                        TimeReplay(replay, RoundFrames, noUi);
                    }
                    replay.WithoutUi = false;
                    double uiCost = Stats(withUi).median - Stats(noUi).median;
                    int stepped = game.Count + (ReplayRounds - 1) * RecordedFrames;
                    double shadowsPer = (host.ShadowRedraws - shadows0) / (double)stepped, mirrorsPer = (host.MirrorRedraws - mirrors0) / (double)stepped;
                    alloc?.Print();
                    alloc?.Dispose();
                    PrintWatch(engine);
                    var g = Stats(game);
                    var b = Stats(bare);
                    int slowCollected = 0, slowCompiling = 0;
                    for (int i = 0; i < game.Count; i++)
                    {
                        if (game[i] <= 2 * g.median) continue;
                        if (collectedIn[i]) slowCollected++;
                        if (compiledIn[i] > 0.5 * g.median) slowCompiling++;
                    }
                    var (draws, instanced) = replay.Meshes();
                    Add(results, $"windowed {scene}{(autopilot ? " (autopilot)" : "")} {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, level {level} ({QualitySettings.Levels[level].Name}), no frame cap, {host.DrawnRenderers} renderers, {draws:F0} mesh draws ({instanced:F0} instanced copies), {replay.Commands:F0} recorded calls a frame over {replay.Frames} recorded frames; {ReplayRounds} alternating rounds of {RoundFrames} frames (load average {Measure.LoadAverage()}):");
                    Add(results, $"    game median {g.median:F2} ms ({1000 / g.median:F0} fps), p99 {g.p99:F2} ms, worst {g.max:F2} ms ({g.max / g.median:F2}x median, {g.slow} frames over 2x, {slowCollected} of them holding a collection, {slowCompiling} compiling code for half a median frame or more), {bytes / (double)game.Count:F1} B/frame ({others / (double)game.Count:F1} on other threads), {GC.CollectionCount(0) - collections0} gen-0 collections; ",
                        $"bare replay median {b.median:F2} ms; game / bare {g.median / b.median:F3}x overall, {ratios[ratios.Count / 2]:F3}x the median of the rounds' ratios (middle half {ratios[ratios.Count / 4]:F3} to {ratios[ratios.Count * 3 / 4]:F3}, all {ratios[0]:F2} to {ratios[^1]:F2})");
                    Add(results, $"    the recorded frames draw into {replay.Targets:F2} images each; the game's frames redraw the shadow map {shadowsPer:F2} and a mirror {mirrorsPer:F2} times a frame; the user interface's calls cost the bare replay {uiCost:F2} ms; {host.UiCache.CachedElements} of its elements drawn from its image, made {host.UiCache.Builds - uiBuilds0} times over the rounds");
                    Add(results, $"    game frame's steps, median ms: {phases.Summary()}; the bare replay's calls {b.median - Stats(barePresents).median:F3}, present {Stats(barePresents).median:F3}");
                    int worst = game.IndexOf(g.max);
                    Add(results, $"    the worst frame's steps, ms: {phases.Of(worst)}; compiling code {compiledIn[worst]:F3}; frames compiling code: {compiledIn.Count(c => c > 0)}, {compiledIn.Sum():F1} ms in all");
                    if (Environment.GetEnvironmentVariable("GAME_SHOTS") is { } shots)
                        host.Step(Path.Combine(shots, FormattableString.Invariant($"game-{size}-level{level}.png")), last: true);
                }
            }
            if (Environment.GetEnvironmentVariable("GAME_VARIANTS") == "1") Variants(results, engine, host, engine.Quality.Level);
        }
        Done(engine, dir);

        // The built game: whole run of 600 frames less the run of one frame (start-up, window, exit).
        var exe = GameExe();
        if (exe == null || Environment.GetEnvironmentVariable("GAME_EXE") == "0") return;
        double one = Math.Min(TimeRun(exe, $"--scene {Highway} --frames 1"), TimeRun(exe, $"--scene {Highway} --frames 1"));
        foreach (var cap in new[] { "", " --max-fps 0" })
        {
            double many = TimeRun(exe, $"--scene {Highway} --frames 601{cap}");
            double per = (many - one) / 600;
            Add(results, $"windowed {Highway} executable (dotnet {Rel(exe)} --scene {Highway} --frames 601{cap} less --frames 1; {(cap == "" ? "the game's own 60 fps cap" : "no frame cap")}): ",
                $"{per:F2} ms a frame ({1000 / per:F1} fps) over 600 frames");
        }
    }

    // The mirrors draw in turns every third frame: six recorded frames hold whole turns of every pass. More, shorter
    // rounds (GAME_ROUNDS, GAME_ROUND_FRAMES) follow a machine whose speed drifts more closely.
    private static readonly int ReplayRounds = EnvInt("GAME_ROUNDS", 20), RoundFrames = EnvInt("GAME_ROUND_FRAMES", 30);
    private const int RecordedFrames = 6;

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? v : fallback;

    /// <summary>
    /// What each pass's meshes cost: the recorded frames replayed bare with one pass's meshes left out at a time, then
    /// with one pass drawn into a single pixel (its geometry alone), in alternating rounds; the rest of the frame
    /// (clears, copies, the user interface) stays.
    /// </summary>
    private static void PassCosts(List<string> results, BareReplay replay)
    {
        var passes = replay.Passes();
        var skips = new List<string?> { null };
        skips.AddRange(passes);
        skips.Add("all");
        int n = skips.Count + passes.Count, frames = replay.Frames * 4;
        var samples = Enumerable.Range(0, n).Select(_ => new List<double>()).ToArray();
        for (int i = 0; i < 12; i++) replay.Frame();
        for (int round = 0; round < 6; round++)
            for (int k = 0; k < n; k++)
            {
                replay.Skip = k < skips.Count ? skips[k] : null;
                replay.Squeeze = k < skips.Count ? null : passes[k - skips.Count];
                TimeReplay(replay, frames, samples[k]);
            }
        replay.Skip = replay.Squeeze = null;
        // Means, not medians: the passes that draw every few frames must count in the frames they draw in.
        double all = samples[0].Average();
        for (int k = 1; k < skips.Count; k++)
            Add(results, $"    bare replay without the meshes of {skips[k]}: {samples[k].Average():F2} ms a frame against {all:F2} ms (those meshes: {all - samples[k].Average():F2} ms)");
        for (int k = 0; k < passes.Count; k++)
        {
            double t = samples[skips.Count + k].Average(), none = samples[1 + k].Average();
            Add(results, $"    bare replay with {passes[k]} drawn into one pixel: {t:F2} ms a frame (its geometry: {t - none:F2} ms, its pixels: {all - t:F2} ms)");
        }
    }

    // What the meshes of each shader of the main pass cost: the replay without them against the replay whole.
    private static void ShaderCosts(List<string> results, BareReplay replay, string size, Func<uint, string> describe)
    {
        string pass = replay.Passes().Contains(size) ? size : "window";
        var shaders = replay.ShadersOf(pass);
        int frames = replay.Frames * 4;
        var samples = Enumerable.Range(0, shaders.Count + 1).Select(_ => new List<double>()).ToArray();
        for (int i = 0; i < 12; i++) replay.Frame();
        for (int round = 0; round < 6; round++)
            for (int k = 0; k <= shaders.Count; k++)
            {
                replay.Skip = k == 0 ? null : pass;
                replay.SkipShader = k == 0 ? 0 : shaders[k - 1].shader;
                TimeReplay(replay, frames, samples[k]);
            }
        replay.Skip = null;
        replay.SkipShader = 0;
        double all = samples[0].Average();
        for (int k = 1; k <= shaders.Count; k++)
        {
            var (id, draws, tris) = shaders[k - 1];
            Add(results, $"    {pass}, {describe(id)}: {draws:F1} draws, {tris:N0} triangles a frame; without them {samples[k].Average():F2} ms against {all:F2} ms ({all - samples[k].Average():F2} ms)");
        }
    }

    /// <summary>Times frames of the game into <paramref name="times"/>; returns the managed bytes they allocated on the frame thread, and on the others.</summary>
    private static (long frameThread, long others) TimeWindowFrames(WindowHost host, int frames, List<double> times, PhaseTimes? phases = null,
        List<bool>? collected = null, List<double>? compiling = null)
    {
        var sw = new Stopwatch();
        long all0 = GC.GetTotalAllocatedBytes(precise: true);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            int gcs = GC.CollectionCount(0);
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            sw.Restart();
            host.Step();
            times.Add(sw.Elapsed.TotalMilliseconds);
            phases?.Add(host.Phases);
            collected?.Add(GC.CollectionCount(0) != gcs);
            compiling?.Add((System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds);
        }
        long mine = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // Every other thread meanwhile: the sound's mixing thread, the background store writer.
        return (mine, GC.GetTotalAllocatedBytes(precise: true) - all0 - mine);
    }

    /// <summary>The game's next frames, each recorded as it draws them (the recording's own bytes not watched).</summary>
    private static List<DrawList> Record(WindowHost host)
    {
        var lists = new List<DrawList>();
        var watch = host.Engine.Allocations;
        host.Engine.Allocations = null;
        for (int i = 0; i < RecordedFrames; i++)
        {
            Gpu.Recording = new DrawList();
            host.Step();
            lists.Add(Gpu.Recording);
        }
        Gpu.Recording = null;
        host.Engine.Allocations = watch;
        return lists;
    }

    /// <summary>Where the frame thread allocated while watched (GAME_ALLOC=1), by step; the watch then ends.</summary>
    private static void PrintWatch(Engine engine)
    {
        var watch = engine.Allocations;
        if (watch == null) return;
        engine.Allocations = null;
        Console.WriteLine("frame thread's bytes by step:");
        var largest = watch.Largest(30);
        foreach (var (where, bytes, times) in largest) Console.WriteLine(FormattableString.Invariant($"  {bytes,10:N0} B in {times,6} calls  {where}"));
        if (largest.Count == 0) Console.WriteLine("  none");
    }

    /// <summary>The window host's steps of each timed frame, for their medians.</summary>
    private sealed class PhaseTimes(int capacity)
    {
        private static readonly string[] Names = { "engine", "scene", "layout", "canvas", "gui", "present", "input", "pace" };
        private readonly List<double>[] _times = Names.Select(_ => new List<double>(capacity)).ToArray();

        public void Add(FramePhases p)
        {
            _times[0].Add(p.Engine); _times[1].Add(p.Scene); _times[2].Add(p.Layout); _times[3].Add(p.Canvas);
            _times[4].Add(p.Gui); _times[5].Add(p.Present); _times[6].Add(p.Input); _times[7].Add(p.Pace);
        }

        public string Summary()
        {
            var parts = new List<string>();
            for (int i = 0; i < Names.Length; i++)
            {
                var t = _times[i].ToArray();
                Array.Sort(t);
                parts.Add(FormattableString.Invariant($"{Names[i]} {(t.Length == 0 ? 0 : t[t.Length / 2]):F3}"));
            }
            return string.Join(", ", parts);
        }

        /// <summary>The steps of one timed frame.</summary>
        public string Of(int frame) =>
            string.Join(", ", Names.Select((n, i) => FormattableString.Invariant($"{n} {_times[i][frame]:F3}")));
    }

    private static void TimeReplay(BareReplay replay, int frames, List<double> times, List<double>? presents = null)
    {
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            replay.Frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
            presents?.Add(replay.LastPresent);
        }
    }

    private static (double median, double p99, double max, int slow) Stats(List<double> times)
    {
        var t = times.ToArray();
        Array.Sort(t);
        double median = t[t.Length / 2];
        return (median, t[(int)(t.Length * 0.99)], t[^1], t.Count(x => x > 2 * median));
    }

    /// <summary>
    /// What each of the level's features costs: the level with one thing changed at a time, each over 300 frames
    /// (the level table is patched for the run and put back).
    /// </summary>
    private static void Variants(List<string> results, Engine engine, WindowHost host, int level)
    {
        var levels = QualitySettings.Levels;
        var o = levels[level];
        // Each feature flipped from what the level has, one at a time.
        var variants = new (string what, QualityLevel l)[]
        {
            ("as it is", o),
            (o.AntiAliasing ? "no edge smoothing" : "edge smoothing", o with { AntiAliasing = !o.AntiAliasing }),
            (o.Filtering > TextureFiltering.Bilinear ? "bilinear filtering" : "trilinear filtering", o with { Filtering = o.Filtering > TextureFiltering.Bilinear ? TextureFiltering.Bilinear : TextureFiltering.Trilinear }),
            (o.ShadowMapSize > 0 ? "no shadows" : "1024 shadows", o with { ShadowMapSize = o.ShadowMapSize > 0 ? 0 : 1024 }),
            (o.SoftShadows ? "hard shadows" : "soft shadows", o with { SoftShadows = !o.SoftShadows }),
            ("no lamps", o with { MaxLamps = 0 }),
            ("draw distance 300 m", o with { DrawDistance = 300f }),
            ("render scale 0.75", o with { RenderScale = 0.75f }),
            ("render scale 0.5", o with { RenderScale = 0.5f }),
        };
        // And the level as it is without the scenery meshes that span more than a kilometre (merged trees, markings),
        // which no culling can cut: what drawing them whole costs.
        var wide = new List<Rodovia.Platform.Rendering.MeshRenderer>();
        engine.FindComponents(wide);
        wide.RemoveAll(r => r.Mesh == null || !r.Enabled || (r.Mesh.BoundsMax - r.Mesh.BoundsMin).Length() < 1000f);
        string wideNames = string.Join(", ", wide.Select(r => FormattableString.Invariant($"{r.Owner.Name} {r.Mesh!.TriangleCount} tris")));
        variants = [.. variants, ("the interface drawn directly, without its image of steady elements", o), ($"without the {wide.Count} meshes over 1 km across ({wideNames})", o)];
        // Round-robin, so a change in the machine's load falls on every variant alike.
        const int Rounds = 4, Frames = 75;
        var samples = new List<double>[variants.Length];
        for (int v = 0; v < variants.Length; v++) samples[v] = new List<double>();
        var sw = new Stopwatch();
        try
        {
            for (int round = 0; round < Rounds; round++)
                for (int v = 0; v < variants.Length; v++)
                {
                    levels[level] = variants[v].l;
                    bool hideWide = v == variants.Length - 1;
                    foreach (var r in wide) r.Enabled = !hideWide;
                    host.UiCache.Enabled = v != variants.Length - 2;
                    for (int i = 0; i < 10; i++) host.Step();
                    for (int i = 0; i < Frames; i++)
                    {
                        engine.TargetFrameRate = 0;
                        sw.Restart();
                        host.Step();
                        samples[v].Add(sw.Elapsed.TotalMilliseconds);
                    }
                }
        }
        finally
        {
            levels[level] = o;
            foreach (var r in wide) r.Enabled = true;
            host.UiCache.Enabled = true;
        }
        for (int v = 0; v < variants.Length; v++)
        {
            samples[v].Sort();
            Add(results, $"  level {level}, {variants[v].what}: median {samples[v][samples[v].Count / 2]:F2} ms ({Rounds} rounds of {Frames} frames)");
        }
    }

    // The game's own build output first; the copy beside the benchmark is the same build.
    private static string? GameExe() => FindUp(Path.Combine("game", "bin", "Release", "net10.0", "rodovia.dll")) ?? (File.Exists(Exe) ? Exe : null);

    private static string? FindUp(string rel)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, rel);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static string Rel(string path) => Path.GetRelativePath(Environment.CurrentDirectory, path);

    private static double TimeRun(string exe, string args)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-bench").FullName;
        var psi = new ProcessStartInfo("dotnet", $"\"{exe}\" {args} --data-dir \"{dir}\"")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        double ms = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) Console.Error.WriteLine($"game: '{args}' exited {p.ExitCode}: {err.Result.Trim()}");
        _ = output.Result;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return ms;
    }

    /// <summary>
    /// The runtime's allocation events (one per ~100 KB allocated, with the type that crossed the mark):
    /// where the steady-state bytes come from, by type. Stacks need a trace; the type is usually enough.
    /// </summary>
    private sealed class AllocationListener : EventListener
    {
        private readonly Dictionary<string, long> _byType = new();
        private bool _on = true;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            string type = "?";
            long amount = 0;
            for (int i = 0; i < e.Payload.Count; i++)
            {
                var name = e.PayloadNames![i];
                if (name == "TypeName") type = e.Payload[i] as string ?? "?";
                else if (name == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i]);
            }
            lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + amount;
        }

        public void Print()
        {
            _on = false;
            lock (_byType)
            {
                Console.WriteLine("allocation ticks by type (bytes sampled):");
                foreach (var (t, b) in _byType.OrderByDescending(kv => kv.Value).Take(30)) Console.WriteLine($"  {b,12:N0}  {t}");
                if (_byType.Count == 0) Console.WriteLine("  none");
            }
        }
    }
}
