using Rodovia.Platform.Window;

namespace Rodovia.Tests.Platform.Window;

public class FocusWatchTests
{
    [Theory]
    // (focused, minimised) frame by frame, and the frames that ask for a pause.
    [InlineData("ff ff ff", "")]          // never focused (no window manager): never
    [InlineData("tf tf ff ff", "2")]      // focus lost: once, not again while it stays lost
    [InlineData("tf ff tf ff", "1 3")]    // lost, back, lost again
    [InlineData("tf tt tt tf", "1")]      // minimised (losing focus on the way): once
    [InlineData("ff ft ft ff ft", "1 4")] // minimised without ever having had focus
    public void The_window_asks_for_a_pause_only_as_it_loses_focus_or_is_minimised(string frames, string pauses)
    {
        var watch = new FocusWatch();
        var asked = new List<int>();
        var states = frames.Split(' ');
        for (int i = 0; i < states.Length; i++)
            if (watch.Update(states[i][0] == 't', states[i][1] == 't')) asked.Add(i);
        Assert.Equal(pauses, string.Join(' ', asked));
    }
}
