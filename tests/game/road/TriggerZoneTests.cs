/*
 * Tests two trigger zones: Imagem, which shows an image and plays a sound once and then removes
 * itself, and OffCanvas, which shows a panel while a Player collider is inside. NoticeZone and
 * PanelZone build a world with one such zone around z = 10. The tests then glide vehicles through
 * it and read the image, the play count, the panel and the zone's lifetime. Times are measured
 * from the frame in which the image appears.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Game.Road;

public class TriggerZoneTests
{
    /// <summary>
    /// At 1000 samples per second the length of the array sets the duration: 3 s is 3000 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("aviso", new float[(int)(seconds * 1000)], 1000);

    private static (TestWorld w, SceneObject zone, Imagem notice, Image image, AudioSource source) NoticeZone(
        float clipSeconds, float? tempo = null)
    {
        var w = new TestWorld();
        var zone = TriggerScene.Zone(w, "Aviso", new Vector3(0, 0, 10), new Vector3(6, 4, 2));
        // A second trigger box on a child: the zone gathers and switches off both.
        var extra = w.Create("Borda", zone);
        extra.Transform.LocalPosition = new Vector3(0, 0, 3);
        var box = extra.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 4, 2);
        box.IsTrigger = true;
        var source = zone.AddComponent<AudioSource>();
        var image = w.Create("Canvas").AddComponent<Image>();
        var notice = zone.AddComponent<Imagem>();
        notice._Imagem = image;
        notice.AudioImagem = Clip(clipSeconds);
        // Without a value the component keeps its own display time, which the tests expect to be
        // one second.
        if (tempo is float t) notice.TempoDaImagem = t;
        return (w, zone, notice, image, source);
    }

    /// <summary>
    /// The zone is removed after the longer of display time and clip: 1 s and 3 s give 3, 5 s and 2
    /// s give 5, 1 s and 0.5 s give 1.
    /// </summary>
    [Theory]
    [InlineData(3f, null, 1.0, 3.0)]
    [InlineData(2f, 5f, 5.0, 5.0)]
    [InlineData(0.5f, null, 1.0, 1.0)]
    public void A_notice_shows_for_its_time_and_the_zone_lives_until_the_sound_is_over(
        float clip, float? tempo, double shown, double removed)
    {
        var (w, zone, _, image, source) = NoticeZone(clip, tempo);
        w.Frame();
        Assert.False(image.Enabled);
        Assert.Same(source.Clip, zone.GetComponent<Imagem>()!.AudioImagem);
        var car = TriggerScene.Vehicle(w, "Carro", "Untagged", new Vector3(0, 0, 7.5f)); // any collider fires it
        car.Velocity = new Vector3(0, 0, 10f);
        TriggerScene.FramesUntil(w, () => image.Enabled);
        double entry = w.Now;
        Assert.Equal(1, source.PlayCount);
        Assert.Same(source.Clip, source.LastPlayed);
        // Both boxes, the zone's own and the one on its child, must be off from the entry on, so
        // that no later collider can fire the zone.
        Assert.All(zone.Engine.Objects.Where(o => o == zone || o.Parent == zone)
            .Select(o => o.GetComponent<BoxCollider>()!), c => Assert.False(c.Enabled));

        TriggerScene.FramesUntil(w, () => !image.Enabled);
        Assert.Equal(shown, w.Now - entry, 0.02);
        if (removed == shown) Assert.True(zone.IsDestroyed); // removed at the end of the frame that hid the image
        else
        {
            Assert.False(zone.IsDestroyed);
            TriggerScene.FramesUntil(w, () => zone.IsDestroyed);
            Assert.Equal(removed, w.Now - entry, 0.02);
        }
        // Counted again after the removal, to show that the sound was not started a second time.
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void The_zone_fires_once_and_a_bus_that_comes_later_finds_it_silent()
    {
        var (w, zone, _, image, source) = NoticeZone(3f);
        var car = TriggerScene.Vehicle(w, "Carro", "AI", new Vector3(0, 0, 7.5f));
        // The bus starts 5.5 m behind the car, so it arrives about half a second after the zone
        // has fired.
        var bus = TriggerScene.Vehicle(w, "Bus", "Player", new Vector3(0, 0, 2f));
        car.Velocity = bus.Velocity = new Vector3(0, 0, 10f);
        w.Frame();
        Assert.False(image.Enabled);
        TriggerScene.FramesUntil(w, () => image.Enabled);
        double entry = w.Now;
        // 1.5 s lies after the image's one second and before the clip's three, so the image is
        // gone while the zone still exists.
        w.RunFor(1.5); // the bus has driven through the switched-off zone meanwhile
        Assert.True(bus.Position.Z > 14f);
        Assert.False(image.Enabled);
        Assert.Equal(1, source.PlayCount);
        TriggerScene.FramesUntil(w, () => zone.IsDestroyed);
        Assert.Equal(3.0, w.Now - entry, 0.02);
    }

    [Fact]
    public void Two_vehicles_entering_in_the_same_step_fire_the_zone_once()
    {
        var (w, zone, _, image, source) = NoticeZone(3f);
        // Side by side, so both enter the volume in the same physics step.
        var bus = TriggerScene.Vehicle(w, "Bus", "Player", new Vector3(-2f, 0, 7.5f));
        // With x at -2 and 2 both 1 m boxes fit in the 6 m wide volume without touching each
        // other.
        var car = TriggerScene.Vehicle(w, "Carro", "AI", new Vector3(2f, 0, 7.5f));
        bus.Velocity = car.Velocity = new Vector3(0, 0, 10f);
        w.Frame();
        Assert.False(image.Enabled);
        TriggerScene.FramesUntil(w, () => image.Enabled);
        double entry = w.Now;
        // Checked right at the entry, to catch a second call in the same step, and again after the
        // removal for any later one.
        Assert.Equal(1, source.PlayCount);
        TriggerScene.FramesUntil(w, () => zone.IsDestroyed);
        Assert.Equal(3.0, w.Now - entry, 0.02);
        Assert.Equal(1, source.PlayCount);
    }

    private static (TestWorld w, OffCanvas zone, SceneObject panel) PanelZone()
    {
        var w = new TestWorld();
        var zoneObj = TriggerScene.Zone(w, "Painel", new Vector3(0, 0, 10), new Vector3(6, 4, 6));
        // The panel is not hidden here, so the tests can see the zone itself switch it off.
        var panel = w.Create("Canvas1");
        var zone = zoneObj.AddComponent<OffCanvas>();
        zone.Canvas1 = panel;
        return (w, zone, panel);
    }

    [Fact]
    public void The_panel_shows_while_a_Player_collider_is_inside_and_the_first_one_out_hides_it()
    {
        var (w, zone, panel) = PanelZone();
        w.Frame();
        Assert.False(panel.ActiveSelf);
        // Two tagged colliders 3 m apart on one bus, through a volume 6 m deep (z 7 to 13).
        var bus = TriggerScene.Vehicle(w, "Bus", "Player", new Vector3(0, 0, 5f), 0f, -3f);
        bus.Velocity = new Vector3(0, 0, 5f);
        TriggerScene.FramesUntil(w, () => bus.Position.Z > 7f);
        Assert.True(panel.ActiveSelf);
        // With the body past z = 14 the front box is beyond the end at 13, while the rear one,
        // near 11, is still inside.
        TriggerScene.FramesUntil(w, () => bus.Position.Z > 14f); // front out, rear still in
        Assert.False(zone.ToDentro);
        Assert.False(panel.ActiveSelf);
        // At z = 17 the rear box is out as well, and its exit leaves the panel hidden.
        TriggerScene.FramesUntil(w, () => bus.Position.Z > 17f);
        Assert.False(panel.ActiveSelf);
        // Anything else that shows the panel is overridden at the next frame tick.
        panel.SetActive(true);
        w.Frame();
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData("Player2")]
    [InlineData("Untagged")]
    public void Other_tags_neither_show_nor_hide_the_panel(string tag)
    {
        var (w, zone, panel) = PanelZone();
        var car = TriggerScene.Vehicle(w, "Carro", tag, new Vector3(0, 0, 5f));
        // In two seconds the car covers 20 m, from z = 5 to 25, so both its entry and its exit are
        // tested.
        car.Velocity = new Vector3(0, 0, 10f);
        w.RunFor(2);
        Assert.False(panel.ActiveSelf);
        // Inside with the bus, a passing car leaving does not hide the panel.
        var bus = TriggerScene.Vehicle(w, "Bus", "Player", new Vector3(-2f, 0, 10f));
        var other = TriggerScene.Vehicle(w, "Carro2", tag, new Vector3(2f, 0, 6f));
        // The car starts at z = 6 and ends near 16, so it leaves the volume while the bus stays.
        other.Velocity = new Vector3(0, 0, 10f);
        w.RunFor(1);
        Assert.True(zone.ToDentro);
        Assert.True(panel.ActiveSelf);
        // The unchanged position confirms that the bus was inside throughout and was not pushed by
        // the car.
        Assert.True(bus.Position.Z == 10f);
    }
}
