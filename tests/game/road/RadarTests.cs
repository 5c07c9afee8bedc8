/*
 * Tests the speed cameras Radar and Radar2, which read a bus's speed when a tagged collider enters
 * their volume and, above the limit, take 520 from DataGame.Result and show a notice for four
 * seconds. CameraRoad supplies the world, the volume, the notice and the label, and adds a camera
 * and buses on request. A test sets the balance first, then builds the road, runs frames up to a
 * passage and checks balance, notice, reading and the captured "Multado" log lines. DataGame is
 * static, so its state is shared between tests and has to be reset for each.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;

namespace Rodovia.Tests.Game.Road;

/// <summary>
/// A speed camera on the road at z = 10 (2 m deep) and buses as real bodies gliding through it along +Z, with
/// a vehicle physics controller that only reports their speed.
/// </summary>
internal sealed class CameraRoad
{
    public readonly TestWorld W = new();
    public readonly SceneObject Zone;
    public readonly SceneObject Notice;
    public readonly Label Display;

    public CameraRoad()
    {
        Zone = TriggerScene.Zone(W, "Radar", new Vector3(0, 0, 10), new Vector3(6, 4, 2));
        Notice = W.Create("Multa");
        // Hidden from the start, since UntilNotice and the assertions take an active notice as the
        // sign of a fine.
        Notice.SetActive(false);
        Display = W.Create("Canvas").AddComponent<Label>();
    }

    public Radar AddRadar(float limite, string tag = "Player")
    {
        var r = Zone.AddComponent<Radar>();
        r.Tag = tag;
        r.Limite = limite;
        r.Multaa = Notice;
        r.velocidade = Display;
        return r;
    }

    public Radar2 AddRadar2(float limite, string tag = "Player")
    {
        // Radar2 gets no label; its reading is checked through Vel.
        var r = Zone.AddComponent<Radar2>();
        r.Tag = tag;
        r.Limite = limite;
        r.Multaa = Notice;
        return r;
    }

    /// <summary>A bus at speed, its front collider 1 m before the camera's volume; further colliders trail behind.</summary>
    public RigidBody Bus(float metresPerSecond, string tag = "Player", bool controller = true, params float[] colliderOffsetsZ)
    {
        // The object count in the name keeps the names of several buses apart. With the body at
        // 7.5 the front face is at z = 8, and the volume begins at 9.
        var rb = TriggerScene.Vehicle(W, "Bus" + W.Engine.ObjectCount, tag, new Vector3(0, 0, 7.5f), colliderOffsetsZ);
        // Without air drag the body keeps the speed it is given, so the reading can be predicted
        // from metresPerSecond.
        if (controller) rb.Owner.AddComponent<VehiclePhysicsController>().AirDrag = 0f;
        rb.Velocity = new Vector3(0, 0, metresPerSecond);
        return rb;
    }

    /// <summary>The speed the controller reports for a body moving at <paramref name="metresPerSecond"/>.</summary>
    public static float Kmh(float metresPerSecond) => new Vector3(0, 0, metresPerSecond).Length() * 3.6f;

    /// <summary>Runs until the notice shows; returns the game time it came on.</summary>
    public double UntilNotice(int maxFrames = 300)
    {
        TriggerScene.FramesUntil(W, () => Notice.ActiveSelf, maxFrames);
        return W.Now;
    }

    /// <summary>
    /// The small tolerance absorbs rounding in the summed frame times; without it a clock a hair
    /// short of the target would cost one frame more.
    /// </summary>
    public void RunUntil(double time)
    {
        while (W.Now < time - 1e-9) W.Frame();
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps tests that
/// share the static record from overwriting its balance.
/// </summary>
[Collection("GameRecord")]
public class RadarTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this reset comes before every one of
    /// them.
    /// </summary>
    public RadarTests() => DataGame.ResetRecordForTests();

    [Theory]
    [InlineData(0f, 1000f, false)]
    [InlineData(0.01f, 1000f, true)]
    [InlineData(0.01f, 300f, true)]
    public void A_speed_strictly_above_the_limit_is_fined_520_with_a_four_second_notice(float over, float money, bool fined)
    {
        DataGame.Result = money;
        var road = new CameraRoad();
        const float limite = 80f;
        // Converts km/h to m/s: 80 / 3.6 is about 22.2. The case 0.01 above the limit still shows
        // as "80", because the label rounds while the comparison does not.
        float v = (limite + over) / 3.6f;
        // At the limit, the limit is set to exactly what the controller will report.
        var radar = road.AddRadar(over == 0f ? CameraRoad.Kmh(v) : limite);
        road.Bus(v);
        // A reading above zero marks the passage even when no fine follows, so the case at the
        // limit can be timed as well.
        TriggerScene.FramesUntil(road.W, () => radar.velocidadi > 0f);
        double passage = road.W.Now;
        road.W.Frame();
        Assert.Equal("80", road.Display.Text);
        Assert.Equal(fined, road.Notice.ActiveSelf);
        Assert.Equal(fined ? money - 520f : money, DataGame.Result);
        Assert.Equal(fined ? 1 : 0, road.W.Captured.Count("Multado"));

        // Checks on both sides of the four seconds: still shown at 3.95, gone at 4.0. With a
        // starting balance of 300 the fine leaves -220, so lack of money does not prevent it.
        road.RunUntil(passage + 3.95);
        Assert.Equal(fined, road.Notice.ActiveSelf);
        Assert.Equal("80", road.Display.Text);
        road.RunUntil(passage + 4.0);
        road.W.Frame(); // the label follows the cleared reading at the next frame tick
        Assert.False(road.Notice.ActiveSelf);
        Assert.Equal(0f, radar.velocidadi);
        Assert.Equal("", road.Display.Text);
        Assert.Equal(fined ? money - 520f : money, DataGame.Result);
    }

    [Fact]
    public void Passages_at_0_and_3_seconds_debit_twice_and_the_first_notice_ends_both()
    {
        DataGame.Result = 2000f;
        var road = new CameraRoad();
        road.AddRadar(30f);
        // Two tagged colliders 30 m apart at 10 m/s: two passages exactly 3 s apart, each over the limit.
        road.Bus(10f, colliderOffsetsZ: [0f, -30f]);
        double first = road.UntilNotice();
        Assert.Equal(1480f, DataGame.Result);
        // 2.9 and 3.1 seconds bracket the second passage: 2000 - 520 = 1480 before it, 960 after
        // it.
        road.RunUntil(first + 2.9);
        Assert.Equal(1480f, DataGame.Result);
        road.RunUntil(first + 3.1);
        Assert.Equal(960f, DataGame.Result);
        Assert.Equal(2, road.W.Captured.Count("Multado"));
        Assert.True(road.Notice.ActiveSelf);
        Assert.Equal("36", road.Display.Text);
        // The first passage's sequences end at 4 s: notice hidden, reading cleared, although a fine came at 3 s.
        road.RunUntil(first + 4.05);
        Assert.False(road.Notice.ActiveSelf);
        Assert.Equal("", road.Display.Text);
        // The second fine came at 3 s, so a notice with its own four seconds would last until 7 s.
        // The loop shows that it stays hidden and does not come back.
        for (int i = 0; i < 240; i++)
        {
            road.W.Frame();
            Assert.False(road.Notice.ActiveSelf);
        }
        Assert.Equal(960f, DataGame.Result);
    }

    // The last passage at the speed of the first two, or at speeds never read nor fined before (within the range the
    // camera makes ahead, up to its limit and 80 km/h).
    [Theory]
    [InlineData(10f)]
    [InlineData(13f)]
    [InlineData(30f)]
    public void A_fine_allocates_nothing_from_the_passage_to_the_end_of_its_notice(float lastSpeed)
    {
        // The limit is 30 km/h, and the last speeds are 36, 46.8 and 108 km/h, the highest of them
        // still under 30 + 80 = 110.
        DataGame.Result = 5000f;
        var road = new CameraRoad();
        road.AddRadar(30f);
        var bus = road.Bus(10f);
        float speed = 10f;
        void Pass()
        {
            bus.Transform.Position = new System.Numerics.Vector3(0, 0, 7.5f);
            bus.Velocity = new System.Numerics.Vector3(0, 0, speed);
            // Frame by frame here: the fixture's waiting helper makes a delegate of its own.
            for (int i = 0; i < 300 && !road.Notice.ActiveSelf; i++) road.W.Frame();
            Assert.True(road.Notice.ActiveSelf);
            // Waits beyond the four seconds, so that the end of the notice also falls within the
            // measured stretch.
            road.RunUntil(road.W.Now + 4.1);
        }
        // Two unmeasured passages come first, so that one-time costs such as JIT compilation and
        // first-use set-up are not counted.
        Pass();
        Pass();
        Assert.Equal(2, road.W.Captured.Count("Multado"));
        // The log capture is detached before measuring, since storing entries could allocate. The
        // count of fines therefore has to be read before this.
        road.W.Captured.Detach();
        speed = lastSpeed;
        // The counter covers this thread, the test's own code included, so nothing between the two
        // readings may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Pass();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(5000f - 3 * 520f, DataGame.Result);
        Assert.False(road.Notice.ActiveSelf);
    }

    [Fact]
    public void A_collider_without_the_cameras_tag_changes_nothing()
    {
        DataGame.Result = 100f;
        var road = new CameraRoad();
        var radar = road.AddRadar(30f);
        // The body tagged Player exists with a controller, but its only collider lies 200 m back
        // and does not reach the camera within the two seconds.
        road.Bus(5f, tag: "Player", colliderOffsetsZ: [-200f]); // the bus, far away
        road.Bus(30f, tag: "Untagged"); // a fast traffic car with its own controller
        road.W.RunFor(2);
        Assert.Equal(0f, radar.velocidadi);
        Assert.Equal("", road.Display.Text);
        Assert.False(road.Notice.ActiveSelf);
        Assert.Equal(100f, DataGame.Result);
    }

    [Fact]
    public void Every_tagged_collider_of_a_bus_is_a_passage_and_may_fine()
    {
        DataGame.Result = 0f;
        var road = new CameraRoad();
        road.AddRadar(50f);
        // 20 m/s is 72 km/h, above the limit of 50. The colliders pass 0.2 s apart and each costs
        // 520, so the balance goes from 0 to -1040.
        road.Bus(20f, colliderOffsetsZ: [0f, -4f]);
        road.W.RunFor(2);
        Assert.Equal(-1040f, DataGame.Result);
        Assert.Equal(2, road.W.Captured.Count("Multado"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_the_bus_or_its_controller_a_passage_has_no_effect(bool busWithoutController)
    {
        DataGame.Result = 100f;
        var road = new CameraRoad();
        // The camera reacts to "Onibus", and the body passing at 108 km/h has a controller of its
        // own. It still is not fined, because no object tagged Player carries one.
        var radar = road.AddRadar(10f, tag: "Onibus");
        if (busWithoutController) road.Bus(1f, tag: "Player", controller: false, colliderOffsetsZ: [-100f]);
        road.Bus(30f, tag: "Onibus");
        road.W.RunFor(2);
        Assert.Null(busWithoutController ? null : radar.motoca);
        Assert.Equal(0f, radar.velocidadi);
        Assert.False(road.Notice.ActiveSelf);
        Assert.Equal(100f, DataGame.Result);
        // The missing bus or controller must be handled quietly, not by an exception that the
        // engine catches and counts.
        Assert.Equal(0, road.W.Engine.HandlerErrors);
    }

    /// <summary>
    /// Halves round away from zero: 0.5 gives 1 and 2.5 gives 3, where the default rounding of
    /// Math.Round would give 0 and 2. 0.4 rounds to zero and so shows blank.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(0.4f, "")]
    [InlineData(0.5f, "1")]
    [InlineData(2.5f, "3")]
    [InlineData(87.6f, "88")]
    [InlineData(100f, "100")]
    [InlineData(12345.4f, "12345")]
    public void The_reading_shows_as_a_whole_number_and_zero_as_blank(float kmh, string text)
    {
        Assert.Equal(text, Radar.Leitura(kmh));
    }

    [Fact]
    public void The_display_is_blank_before_a_passage_and_rewritten_every_frame()
    {
        var road = new CameraRoad();
        road.AddRadar(80f);
        road.Display.Text = "88";
        road.W.Frame();
        Assert.Equal("", road.Display.Text);
        road.Display.Text = "99";
        road.W.Frame();
        Assert.Equal("", road.Display.Text);
    }

    [Fact]
    public void Radar2_fines_like_Radar_and_keeps_its_last_reading()
    {
        DataGame.Result = 1000f;
        var road = new CameraRoad();
        var radar = road.AddRadar2(60f);
        // 20 m/s is 72 km/h, above the limit of 60; the second pass at 10 m/s is 36 km/h, below
        // it.
        var bus = road.Bus(20f);
        double on = road.UntilNotice();
        Assert.Equal(CameraRoad.Kmh(20f), radar.Vel);
        Assert.Equal(480f, DataGame.Result);
        Assert.Equal(1, road.W.Captured.Count("Multado"));
        road.RunUntil(on + 3.95);
        Assert.True(road.Notice.ActiveSelf);
        road.RunUntil(on + 4.0);
        Assert.False(road.Notice.ActiveSelf);
        Assert.Equal(CameraRoad.Kmh(20f), radar.Vel); // never cleared

        // Back before the camera and through it again, slower: the reading drops, no fine.
        bus.Transform.Position = new Vector3(0, 0, 7.5f);
        bus.Velocity = new Vector3(0, 0, 10f);
        road.W.RunFor(1);
        Assert.Equal(CameraRoad.Kmh(10f), radar.Vel);
        Assert.Equal(480f, DataGame.Result);
        Assert.False(road.Notice.ActiveSelf);
    }

    [Fact]
    public void A_bus_on_its_wheels_driven_by_the_game_controller_is_fined_by_the_packages_speed()
    {
        DataGame.Result = 1000f;
        var w = new TestWorld(frameDelta: 0.02f);
        Rodovia.Tests.Platform.Physics.PhysicsScene.Ground(w, size: 400f, cells: 8, name: "Road");
        var bus = w.Create("Bus");
        bus.Tag = "Player";
        bus.Transform.Position = new Vector3(0, BusSetup.RestHeight(), -150f);
        var package = BusSetup.Build(bus);
        using (w.Engine.DeferCreation())
        {
            // The game's controller drives the wheels that BusSetup built, handed over in the
            // order front left, front right, rear left, rear right.
            var vc = bus.AddComponent<VehicleController>();
            vc.leftFrontWheelCollider = package.Wheels[0];
            vc.rightFrontWheelCollider = package.Wheels[1];
            vc.leftRearWheelCollider = package.Wheels[2];
            vc.rightRearWheelCollider = package.Wheels[3];
        }
        var zone = TriggerScene.Zone(w, "Radar", new Vector3(0, 2, -60f), new Vector3(8, 6, 2));
        var notice = w.Create("Multa");
        notice.SetActive(false);
        var radar = zone.AddComponent<Radar>();
        radar.Tag = "Player";
        radar.Limite = 30f;
        radar.Multaa = notice;
        radar.velocidade = w.Create("Leitura").AddComponent<Label>();
        // The axis stays at full until changed, so the bus accelerates over the roughly 90 m to
        // the camera.
        HeldInput.On(w).Vertical = 1f;
        float atPassage = 0f;
        // The condition also records the package's speed at each check, so atPassage ends as the
        // speed just after the frame of the passage.
        TriggerScene.FramesUntil(w, () => { atPassage = package.SpeedKmh; return radar.velocidadi > 0f; }, maxFrames: 1500);
        Assert.True(radar.velocidadi > 30f, $"{radar.velocidadi} km/h");
        Assert.Equal(atPassage, radar.velocidadi, 2f); // read in the step of the entry, one step after the last frame's look
        Assert.Equal(480f, DataGame.Result);
        Assert.True(notice.ActiveSelf);
        Assert.False(package.DriveEnabled);
    }

    [Fact]
    public void Radar2_takes_the_controller_only_at_start()
    {
        DataGame.Result = 100f;
        var road = new CameraRoad();
        var radar = road.AddRadar2(10f);
        // This frame lets the camera start while no bus exists. The bus added afterwards passes at
        // 108 km/h against a limit of 10 and is still ignored.
        road.W.Frame();
        Assert.Null(radar.Bus);
        road.Bus(30f);
        road.W.RunFor(1);
        Assert.Null(radar.Bus);
        Assert.Equal(0f, radar.Vel);
        Assert.Equal(100f, DataGame.Result);
        Assert.Equal(0, road.W.Engine.HandlerErrors);
    }
}
