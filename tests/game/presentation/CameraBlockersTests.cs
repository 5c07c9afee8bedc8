using System.Numerics;
using Rodovia.Game;

namespace Rodovia.Tests.Game.Presentation;

public class CameraBlockersTests
{
    // A canopy's roof: 12 x 0.6 x 22 m at 5.6 m, turned 30° about the vertical.
    private static CameraBlockers Canopy()
    {
        var w = new TestWorld();
        var b = w.Create("Bloqueios").AddComponent<CameraBlockers>();
        b.AddBox(Matrix4x4.CreateRotationY(MathF.PI / 6f) * Matrix4x4.CreateTranslation(10f, 5.6f, 0f), new Vector3(12f, 0.6f, 22f));
        return b;
    }

    [Theory]
    // From under the roof up through it: stopped below the slab, margin short of it.
    [InlineData(10f, 1.8f, 0f, 10f, 12f, -3f, true)]
    // From beside the canopy up and across: stopped at its side.
    [InlineData(-5f, 1.8f, 0f, 25f, 6f, 0f, true)]
    // A way that passes beside it is left alone.
    [InlineData(-5f, 1.8f, 0f, -5f, 20f, -20f, false)]
    // Starting inside the box (a camera already there) is not a wall: the camera is not stuck.
    [InlineData(10f, 5.6f, 0f, 10f, 20f, 0f, false)]
    public void The_camera_stops_in_front_of_a_box_it_would_pass_into(float fx, float fy, float fz, float tx, float ty, float tz, bool blocked)
    {
        var b = Canopy();
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var got = b.Clear(from, to, 0.5f);
        if (!blocked)
        {
            Assert.Equal(to, got);
            return;
        }
        Assert.NotEqual(to, got);
        Assert.False(b.Inside(got, 0.45f), $"{got} lies in the canopy");
        // On the way, before the box.
        Assert.True(Vector3.Distance(from, got) < Vector3.Distance(from, to));
        Assert.True(Vector3.Cross(got - from, to - from).Length() < 1e-3f * Vector3.Distance(from, to) * Vector3.Distance(from, to));
        // Every point of the way up to it is clear.
        for (int i = 0; i <= 20; i++) Assert.False(b.Inside(Vector3.Lerp(from, got, i / 20f), 0.45f));
    }

    [Fact]
    public void A_box_frame_that_cannot_be_inverted_is_refused()
    {
        var b = Canopy();
        Assert.Throws<ArgumentException>(() => b.AddBox(Matrix4x4.CreateScale(0f), Vector3.One));
        Assert.Equal(1, b.Count);
    }
}
