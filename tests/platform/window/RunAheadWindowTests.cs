using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;

namespace Rodovia.Tests.Platform.Window;

/// <summary>
/// The window host running the engine's next frame while the GL finishes drawing the last one: every engine frame
/// is still drawn once, in order, the last one and the one that quits included.
/// </summary>
[Collection("Window")]
public class RunAheadWindowTests
{
    /// <summary>Notes the frame each GUI pass draws, and quits in a chosen frame.</summary>
    private sealed class FrameNotes : Component
    {
        public readonly List<long> Drawn = new();
        public long QuitAt = -1;

        protected override void OnFrame()
        {
            if (Engine.Clock.FrameCount == QuitAt) Engine.RequestQuit();
        }

        protected override void OnGui(Gui gui) => Drawn.Add(Engine.Clock.FrameCount);
    }

    private static (Engine engine, FrameNotes notes) Scene()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        UiSystem.Install(engine);
        var notes = engine.CreateObject("Notes").AddComponent<FrameNotes>();
        return (engine, notes);
    }

    [DisplayFact]
    public void Every_frame_is_drawn_once_in_order_up_to_the_last_and_the_engine_runs_one_ahead_between_steps()
    {
        var (engine, notes) = Scene();
        using var host = new WindowHost(engine) { MaxFps = 0 };
        Assert.True(host.RunAhead);
        Assert.Equal(12, host.Run(12));
        Assert.Equal(12, engine.Clock.FrameCount);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => (long)i), notes.Drawn);

        // Stepped by hand without a cap, the next frame's engine work is done before the step returns.
        host.Step();
        Assert.Equal(14, engine.Clock.FrameCount);
        host.Step(last: true);
        Assert.Equal(14, engine.Clock.FrameCount);
        Assert.Equal(Enumerable.Range(1, 14).Select(i => (long)i), notes.Drawn);

        host.RunAhead = false;
        host.Step();
        Assert.Equal(15, engine.Clock.FrameCount);
        Assert.Equal(15, notes.Drawn[^1]);
    }

    [DisplayFact]
    public void The_frame_that_quits_is_drawn_and_is_the_screenshot()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-runahead-");
        try
        {
            var (engine, notes) = Scene();
            notes.QuitAt = 7;
            var png = Path.Combine(dir.FullName, "last.png");
            using (var host = new WindowHost(engine) { MaxFps = 0 })
                Assert.Equal(7, host.Run(null, png));
            Assert.True(engine.HasQuit);
            Assert.Equal(Enumerable.Range(1, 7).Select(i => (long)i), notes.Drawn);
            Assert.True(File.Exists(png));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
