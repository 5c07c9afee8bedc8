using Rodovia.Platform.Core;
using Rodovia.Platform.Schedule;

namespace Rodovia.Tests.Platform.Core;

/// <summary>The engine's pause: what stops, what goes on, and what ends it.</summary>
public class PauseTests
{
    private sealed class Counter : Component
    {
        public int Frames, Late, Steps, SequenceResumes;
        public bool Always;
        public override bool RunsWhilePaused => Always;
        protected override void OnStart() => StartSequence(Tick());
        protected override void OnFrame() => Frames++;
        protected override void OnLateFrame() => Late++;
        protected override void OnPhysicsStep() => Steps++;

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                SequenceResumes++;
            }
        }
    }

    private static (TestWorld w, Counter game, Counter panel) World()
    {
        var w = new TestWorld();
        w.Engine.Scenes.Register("Other", _ => { });
        var game = w.Create("Game").AddComponent<Counter>();
        var panel = w.Create("Panel").AddComponent<Counter>();
        panel.Always = true;
        w.Frame(30);
        return (w, game, panel);
    }

    [Fact]
    public void Paused_the_clock_steps_sequences_and_game_ticks_stop_and_the_pause_panel_ticks_on()
    {
        var (w, game, panel) = World();
        w.Engine.Pause();
        var before = (w.Now, game.Frames, game.Late, game.Steps, game.SequenceResumes);
        int panelFrames = panel.Frames, panelLate = panel.Late;
        long frame = w.Engine.Clock.FrameCount;
        w.Frame(120);
        Assert.Equal(before, (w.Now, game.Frames, game.Late, game.Steps, game.SequenceResumes));
        Assert.Equal(0f, w.Engine.Clock.FrameDelta);
        Assert.Equal((panelFrames + 120, panelLate + 120), (panel.Frames, panel.Late));
        Assert.Equal(panel.Steps, game.Steps); // physics stops for every component
        Assert.Equal(frame + 120, w.Engine.Clock.FrameCount);

        w.Engine.Resume();
        w.Frame(30);
        Assert.Equal(before.Now + 0.5, w.Now, 6);
        Assert.Equal(before.Frames + 30, game.Frames);
        Assert.InRange(game.SequenceResumes - before.SequenceResumes, 4, 5);
    }

    [Fact]
    public void A_sequence_waiting_through_a_pause_resumes_after_its_game_time_not_its_wall_time()
    {
        var (w, game, _) = World();
        int resumes = game.SequenceResumes;
        while (game.SequenceResumes == resumes) w.Frame(); // a 0.1 s wait (six frames) starts now
        resumes = game.SequenceResumes;
        w.Frame(3);
        w.Engine.Pause();
        w.Frame(600);
        w.Engine.Resume();
        int frames = 0;
        while (game.SequenceResumes == resumes) { w.Frame(); frames++; }
        Assert.Equal(3, frames);
    }

    [Fact]
    public void A_scene_change_ends_the_pause_and_a_quit_still_takes_effect()
    {
        var (w, _, _) = World();
        w.Engine.Pause();
        w.Engine.LoadScene("Other");
        w.Frame();
        Assert.False(w.Engine.Paused);
        Assert.Equal("Other", w.Engine.CurrentScene);

        w.Engine.Pause();
        w.Engine.RequestQuit();
        w.Frame();
        Assert.True(w.Engine.HasQuit);
    }

    [Fact]
    public void A_pause_request_lasts_one_frame_and_is_taken_once()
    {
        var w = new TestWorld();
        w.Engine.AskPause();
        Assert.True(w.Engine.TakePauseRequest());
        Assert.False(w.Engine.TakePauseRequest());
        w.Engine.AskPause();
        w.Frame(); // nothing in the scene takes it: it is forgotten, not kept for a later pause control
        Assert.False(w.Engine.TakePauseRequest());
        Assert.False(w.Engine.Paused);
    }

    [Fact]
    public void The_headless_host_stops_running_for_a_time_when_the_game_pauses()
    {
        var (w, _, panel) = World();
        panel.Always = true;
        w.Engine.Pause();
        double at = w.Now;
        w.RunFor(5); // would never end if it waited for the standing clock
        Assert.Equal(at, w.Now);
    }
}
