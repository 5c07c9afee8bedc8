using Rodovia.Platform.Headless;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Window;

namespace Rodovia.Bench;

/// <summary>
/// The same moment of the highway at every quality level and window size: a minute driven headless at a fixed
/// delta (so every build reaches the same place among the same traffic), then the game paused, so the window's
/// frames all show that moment. Prints what each pass sends and, with GAME_SHOTS, writes a screenshot of each,
/// for comparing builds picture by picture.
/// </summary>
internal static class GameStills
{
    public static void Run(List<string> results)
    {
        var (engine, dir) = GameBench.Build("Highway1", headless: false);
        RouteDriver.Attach(engine);
        new HeadlessHost(engine).Run(3600);
        engine.Pause();
        using (var host = new WindowHost(engine) { MaxFps = 0 })
        {
            var sizes = (Environment.GetEnvironmentVariable("GAME_SIZES") ?? "1280x720,1920x1080").Split(',');
            var shots = Environment.GetEnvironmentVariable("GAME_SHOTS");
            foreach (var size in sizes)
            {
                var wh = size.Split('x');
                host.SetSize(int.Parse(wh[0]), int.Parse(wh[1]));
                for (int level = 0; level < QualitySettings.LevelCount; level++)
                {
                    engine.Quality.Level = level;
                    for (int i = 0; i < 12; i++) host.Step();
                    var lists = new List<DrawList>();
                    for (int i = 0; i < 6; i++)
                    {
                        Gpu.Recording = new DrawList();
                        host.Step();
                        lists.Add(Gpu.Recording);
                    }
                    Gpu.Recording = null;
                    using var replay = new BareReplay(lists);
                    var (draws, _) = replay.Meshes();
                    results.Add(FormattableString.Invariant($"still {size} level {level}: {draws:F0} mesh draws a frame; triangles a frame by pass: {replay.TrianglesByPass()}"));
                    if (shots != null) host.Step(Path.Combine(shots, FormattableString.Invariant($"still-{size}-level{level}.png")), last: true);
                }
            }
        }
        GameBench.Done(engine, dir);
    }
}
