using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Tests.Platform.Core;

/// <summary>The kept set of a type's components gives what walking every object gives, after every kind of change.</summary>
public class ComponentSetTests
{
    private static void Same(Engine engine, ComponentSet<Light> set)
    {
        var walked = new List<Light>();
        engine.FindComponents(walked);
        var kept = new List<Light> { null! }; // filled lists start cleared
        set.Fill(engine, kept);
        Assert.Equal(walked, kept);
    }

    [Fact]
    public void Follows_added_destroyed_and_switched_components_in_creation_order()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        var set = new ComponentSet<Light>();
        Same(engine, set);

        var a = engine.CreateObject("A").AddComponent<Light>();
        var parent = engine.CreateObject("Parent");
        var b = engine.CreateObject("B", parent).AddComponent<Light>();
        var c = engine.CreateObject("C").AddComponent<Light>();
        Same(engine, set);

        parent.SetActive(false); // a parent switched off hides its children's
        Same(engine, set);
        parent.SetActive(true);
        Same(engine, set);

        b.Enabled = false; // a disabled component is still found, as by the walk
        Same(engine, set);

        engine.DestroyComponent(a);
        Same(engine, set);
        engine.Destroy(c.Owner);
        engine.RunFrame(1f / 60f); // destruction takes effect at the end of the frame
        Same(engine, set);

        var d = engine.CreateObject("D").AddComponent<Light>();
        Same(engine, set);
        var kept = new List<Light>();
        set.Fill(engine, kept);
        Assert.Equal(new[] { b, d }, kept);
    }

    [Fact]
    public void A_scene_change_leaves_only_the_new_scene_s_and_the_kept_ones()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        engine.Scenes.Register("One", e => e.CreateObject("Lamp1").AddComponent<Light>());
        engine.Scenes.Register("Two", e => e.CreateObject("Lamp2").AddComponent<Light>());
        var kept = engine.CreateObject("Sun").AddComponent<Light>();
        engine.KeepAcrossScenes(kept.Owner);
        var set = new ComponentSet<Light>();
        engine.LoadSceneNow("One");
        Same(engine, set);
        engine.LoadSceneNow("Two");
        Same(engine, set);
        var found = new List<Light>();
        set.Fill(engine, found);
        Assert.Equal(new[] { "Sun", "Lamp2" }, found.Select(l => l.Owner.Name));
    }
}
