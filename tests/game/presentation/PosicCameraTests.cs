/*
 * Drives the camera position component through its six buttons and compares the local position and
 * turn after each series of presses. Build makes a parent, a camera holder and the buttons; the
 * first frame then runs the component's start, which clears the rotation, takes the current
 * position as the centre and wires the buttons, so tests run a frame before they press. A press
 * moves 0.05 or turns 3°. Local x and y stay within 0.3 of the centre and the turn within 25°,
 * while z has no limit.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Game.Presentation;

public class PosicCameraTests
{
    /// <summary>
    /// Away from zero on every axis, so limits measured from the origin instead of the start
    /// position would fail.
    /// </summary>
    private static readonly Vector3 Start = new(1f, 2f, 3f);

    private sealed class Rig
    {
        public TestWorld W = null!;
        public SceneObject Parent = null!;
        public PosicCamera Cam = null!;
        public Button UpMore = null!, UpLess = null!, AngleMore = null!, AngleLess = null!, SideMore = null!, SideLess = null!;
        public Vector3 Local => Cam.Transform.LocalPosition;
        public float Yaw => Cam.Transform.LocalEulerAngles.Y;
    }

    /// <summary>
    /// The buttons are assigned before any frame has run, because the component attaches its
    /// listeners at its start. A parent rotation lets a test separate world directions from local
    /// axes.
    /// </summary>
    private static Rig Build(Quaternion? parentRotation = null)
    {
        var w = new TestWorld();
        var r = new Rig { W = w };
        r.Parent = w.Create("Bus");
        r.Parent.Transform.LocalRotation = parentRotation ?? Quaternion.Identity;
        var holder = w.Create("CameraHolder", r.Parent);
        holder.Transform.LocalPosition = Start;
        holder.Transform.LocalEulerAngles = new Vector3(10f, 20f, 5f); // dropped at start
        r.Cam = holder.AddComponent<PosicCamera>();
        Button B(string name) => w.Create(name).AddComponent<Button>();
        r.Cam.botaoAlturaMais = r.UpMore = B("UpMore");
        r.Cam.botaoAlturaMenos = r.UpLess = B("UpLess");
        r.Cam.botaoAnguloMais = r.AngleMore = B("AngleMore");
        r.Cam.botaoAnguloMenos = r.AngleLess = B("AngleLess");
        r.Cam.botaoDistanciaMais = r.SideMore = B("SideMore");
        r.Cam.botaoDistanciaMenos = r.SideLess = B("SideLess");
        return r;
    }

    private static void Press(Button b, int times = 1)
    {
        for (int i = 0; i < times; i++) b.Click();
    }

    /// <summary>
    /// Compares angles around the circle, since a turn of −3° may be read back as 357°: 357 + 3 +
    /// 180 = 540 wraps to 180, which leaves a difference of 0.
    /// </summary>
    private static void AssertAngle(float expected, float actual) =>
        Assert.True(MathF.Abs(MathX.WrapDegrees(actual - expected + 180f) - 180f) < 1e-3f, $"expected {expected}°, got {actual}°");

    [Fact]
    public void Start_drops_the_scenes_rotation_and_keeps_the_position_as_the_centre()
    {
        var r = Build();
        r.W.Frame();
        Assert.Equal(Quaternion.Identity, r.Cam.Transform.LocalRotation);
        Assert.Equal(Start, r.Local);
    }

    [Fact]
    public void Seven_raises_stop_at_the_limit_and_one_lower_steps_back()
    {
        var r = Build();
        r.W.Frame();
        // Six steps of 0.05 reach 0.3 and the seventh is cut off.
        Press(r.UpMore, 7);
        Assert.Equal(Start.Y + 0.3f, r.Local.Y, 5);
        Press(r.UpLess);
        // The step down starts from the limit, 0.3 − 0.05; a remembered seventh press would leave
        // it at 0.3.
        Assert.Equal(Start.Y + 0.25f, r.Local.Y, 5);
        Press(r.UpLess, 20);
        Assert.Equal(Start.Y - 0.3f, r.Local.Y, 5);
        Assert.Equal(Start.X, r.Local.X, 5);
        Assert.Equal(Start.Z, r.Local.Z, 5);
    }

    [Fact]
    public void The_turn_steps_by_three_degrees_up_to_the_limit_and_back()
    {
        var r = Build();
        r.W.Frame();
        // AngleMore turns towards negative yaw; eight presses give −24°, still inside the limit.
        for (int i = 1; i <= 8; i++)
        {
            Press(r.AngleMore);
            AssertAngle(-3f * i, r.Yaw);
        }
        // The ninth would reach −27° and is held at −25°. The way back starts there, so it gives
        // −22° and not a multiple of 3.
        Press(r.AngleMore);
        AssertAngle(-25f, r.Yaw);
        Press(r.AngleMore);
        AssertAngle(-25f, r.Yaw);
        Press(r.AngleLess);
        AssertAngle(-22f, r.Yaw);
        var e = r.Cam.Transform.LocalEulerAngles;
        AssertAngle(0f, e.X);
        AssertAngle(0f, e.Z);
    }

    [Fact]
    public void A_sideways_press_of_a_turned_camera_also_moves_z_while_x_stays_clamped()
    {
        var r = Build();
        r.W.Frame();
        Press(r.AngleLess, 5); // +15°
        // At +15° the camera's right is (cos 15°, 0, −sin 15°). Ten presses ask for 0.483 in x,
        // held at 0.3, and take 0.129 off z in full.
        Press(r.SideMore, 10);
        float s = MathF.Sin(15f * MathX.Deg2Rad);
        Assert.Equal(Start.X + 0.3f, r.Local.X, 5);
        Assert.Equal(Start.Z - 10 * 0.05f * s, r.Local.Z, 4); // z is never limited
        Assert.Equal(Start.Y, r.Local.Y, 5);
    }

    [Fact]
    public void Under_a_turned_parent_the_world_direction_is_added_to_the_local_position()
    {
        // Parent turned 90° about y: the camera's right points along world −z, and that is what the local z gets.
        var r = Build(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        r.W.Frame();
        // Three presses of 0.05 all land in local z; a step along the camera's local right would
        // have changed x instead.
        Press(r.SideMore, 3);
        Assert.Equal(Start.X, r.Local.X, 4);
        Assert.Equal(Start.Z - 0.15f, r.Local.Z, 4);
    }

    // Parent turns that carry a press onto another local axis: x and y are held in their box at every press,
    // whichever button moved them; z is never held.
    [Theory]
    [InlineData(0f, 0f, 90f, "up", 10, -0.3f, 0f, 0f)]   // rolled: up points along −x
    [InlineData(0f, 0f, 90f, "side", 10, 0f, 0.3f, 0f)]  // rolled: right points along +y
    [InlineData(90f, 0f, 0f, "up", 10, 0f, 0f, 0.5f)]    // pitched: up points along +z, which is free
    [InlineData(0f, 90f, 0f, "side", 10, 0f, 0f, -0.5f)] // turned: right points along −z, which is free
    public void Every_press_clamps_x_and_y_and_never_z(float px, float py, float pz, string button, int presses,
        float dx, float dy, float dz)
    {
        var r = Build(Euler.ToRotation(px, py, pz));
        r.W.Frame();
        // Ten presses ask for 0.5 along one axis: x or y ends at 0.3, z gets the whole 0.5.
        Press(button == "up" ? r.UpMore : r.SideMore, presses);
        Assert.Equal(Start.X + dx, r.Local.X, 4);
        Assert.Equal(Start.Y + dy, r.Local.Y, 4);
        Assert.Equal(Start.Z + dz, r.Local.Z, 4);
    }

    [Fact]
    public void Click_actions_wired_in_the_scene_are_dropped_and_each_button_runs_only_its_own_step()
    {
        var r = Build();
        int wired = 0;
        foreach (var b in new[] { r.UpMore, r.UpLess, r.AngleMore, r.AngleLess, r.SideMore, r.SideLess })
            b.OnClick.AddListener(() => wired++);
        // Kept to show that the start replaces the whole event object, which drops the listeners
        // added above along with it.
        var before = r.UpMore.OnClick;
        r.W.Frame();
        Assert.NotSame(before, r.UpMore.OnClick);
        // Exactly one listener each, so a click cannot run a step twice or a neighbour's step too.
        foreach (var b in new[] { r.UpMore, r.UpLess, r.AngleMore, r.AngleLess, r.SideMore, r.SideLess })
            Assert.Equal(1, b.OnClick.ListenerCount);
        Press(r.UpMore);
        Press(r.SideLess);
        Assert.Equal(0, wired);
        Assert.Equal(Start.X - 0.05f, r.Local.X, 5);
        Assert.Equal(Start.Y + 0.05f, r.Local.Y, 5);
        Assert.Equal(Start.Z, r.Local.Z, 5);
    }
}
