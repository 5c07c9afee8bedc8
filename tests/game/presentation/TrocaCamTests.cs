/*
 * Checks the view switcher, which keeps an index and, frame by frame, makes the scene objects'
 * active state match it. TrocarCam only adds its step to CamAtiva; the views change, and an index
 * past the end returns to 0, when the next frame runs. Tests therefore run a frame between a step
 * and a look at the views.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Game.Presentation;

public class TrocaCamTests
{
    private static (TestWorld w, TrocaCam sw, SceneObject[] views) Build()
    {
        var w = new TestWorld();
        var views = new[] { w.Create("View1"), w.Create("View2"), w.Create("View3") };
        var sw = w.Create("Switcher").AddComponent<TrocaCam>();
        sw.Camera1 = views[0];
        sw.Camera2 = views[1];
        sw.Camera3 = views[2];
        return (w, sw, views);
    }

    /// <summary>
    /// One digit per view in order, so "010" means that only the second is active.
    /// </summary>
    private static string Shown(SceneObject[] views) =>
        string.Concat(views.Select(v => v.ActiveSelf ? '1' : '0'));

    [Fact]
    public void Steps_of_one_from_the_first_view_go_round_the_three_views()
    {
        var (w, sw, views) = Build();
        var button = w.Create("Switch").AddComponent<Button>();
        button.OnClick.Bind(sw, "TrocarCam", 1);
        w.Frame();
        Assert.Equal("100", Shown(views));
        foreach (var expected in new[] { "010", "001", "100" })
        {
            button.Click();
            w.Frame();
            Assert.Equal(expected, Shown(views));
        }
        Assert.Equal(0, sw.CamAtiva);
    }

    [Fact]
    public void A_step_past_the_last_view_returns_to_the_first_without_a_modulo()
    {
        var (w, sw, views) = Build();
        w.Frame();
        sw.TrocarCam(5);
        // The sum is stored unchecked until the frame; a modulo would then give 5 % 3 = 2 and not
        // the first view.
        Assert.Equal(5, sw.CamAtiva);
        w.Frame();
        Assert.Equal(0, sw.CamAtiva);
        Assert.Equal("100", Shown(views));
    }

    [Fact]
    public void A_negative_index_leaves_the_views_as_they_are_until_it_is_stepped_back()
    {
        var (w, sw, views) = Build();
        sw.CamAtiva = 1;
        w.Frame();
        // 1 − 2 = −1, which matches no view and is not brought back into range.
        sw.TrocarCam(-2);
        w.Frame(3);
        Assert.Equal(-1, sw.CamAtiva);
        Assert.Equal("010", Shown(views));
        views[0].SetActive(true); // nothing corrects another change while the index matches no view
        w.Frame();
        Assert.Equal("110", Shown(views));
        // −1 + 1 = 0 is valid again, so the frame also switches off the second view.
        sw.TrocarCam(1);
        w.Frame();
        Assert.Equal("100", Shown(views));
    }

    [Fact]
    public void A_view_switched_off_elsewhere_comes_back_at_the_next_frame()
    {
        var (w, sw, views) = Build();
        sw.CamAtiva = 2;
        w.Frame();
        views[2].SetActive(false);
        views[0].SetActive(true);
        w.Frame();
        Assert.Equal("001", Shown(views));
    }
}
