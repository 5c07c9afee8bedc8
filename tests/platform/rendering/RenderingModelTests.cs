using System.Numerics;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Window;
using Rodovia.Tests.Platform.Core;

namespace Rodovia.Tests.Platform.Rendering;

public class SkyTests
{
    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3;

    [Fact]
    public void The_sky_goes_from_dark_night_through_a_red_dawn_to_a_bright_day()
    {
        var night = Sky.ForElevation(-0.6f, Color.White, 1);
        var dawn = Sky.ForElevation(0.02f, Color.White, 1);
        var day = Sky.ForElevation(0.8f, Color.White, 1);

        Assert.True(Brightness(night.Zenith) < 0.05f && Brightness(night.Horizon) < 0.1f);
        Assert.Equal(0f, Brightness(night.SunLight));           // no sunlight: lamps are what is seen
        Assert.True(Brightness(night.Ambient) < 0.08f);
        Assert.True(dawn.Horizon.R > dawn.Horizon.B + 0.2f);     // a red horizon
        Assert.True(day.Zenith.B > day.Zenith.R && Brightness(day.Zenith) > 0.4f);
        Assert.True(Brightness(day.SunLight) > 0.9f && Brightness(day.Ambient) > 0.3f);
        Assert.Equal(day.Horizon, day.Fog);                      // far things melt into the sky
    }

    [Fact]
    public void The_sky_follows_the_suns_direction_and_brightens_steadily_in_the_morning()
    {
        // A sun turned 90 degrees about X shines straight down (noon); at 0 it lies on the horizon.
        var noon = Sky.ForSun(Vector3.Transform(Vector3.UnitZ, Euler.ToRotation(90, 0, 0)), Color.White, 1);
        Assert.Equal(Sky.ForElevation(1f, Color.White, 1), noon);
        float last = -1;
        for (float e = -0.5f; e <= 1f; e += 0.05f)
        {
            float b = Brightness(Sky.ForElevation(e, Color.White, 1).Zenith);
            Assert.True(b >= last - 1e-4f, $"zenith darkens at elevation {e}");
            last = b;
        }
    }
}

public class QualityTests
{
    [Fact]
    public void Six_levels_rise_in_cost_and_a_change_applies_and_is_announced_at_once()
    {
        Assert.Equal(QualitySettings.LevelCount, QualitySettings.Levels.Length);
        for (int i = 1; i < QualitySettings.Levels.Length; i++)
        {
            var lo = QualitySettings.Levels[i - 1];
            var hi = QualitySettings.Levels[i];
            Assert.True(hi.DrawDistance > lo.DrawDistance);
            Assert.True(hi.RenderScale >= lo.RenderScale && hi.ShadowMapSize >= lo.ShadowMapSize && hi.Filtering >= lo.Filtering);
        }
        Assert.False(QualitySettings.Levels[0].AntiAliasing);
        Assert.True(QualitySettings.Levels[5].AntiAliasing && QualitySettings.Levels[5].SoftShadows);
        Assert.Equal(0, QualitySettings.Levels[0].ShadowMapSize);

        var q = new QualitySettings();
        var seen = new List<int>();
        q.Changed += seen.Add;
        q.Level = 0;
        Assert.Equal(QualitySettings.Levels[0], q.Current);
        q.Level = 9;   // beyond the list: the highest
        q.Level = 5;   // no change, no announcement
        Assert.Equal(new[] { 0, 5 }, seen);
    }
}

public class RendererLimitsTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)] // LLVM alone is not software
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_software_rasteriser_is_told_from_its_gl_renderer_name(string? name, bool software) =>
        Assert.Equal(software, RendererLimits.IsSoftware(name));

    [Fact]
    public void Software_rendering_caps_anisotropic_filtering_at_trilinear_and_leaves_cheaper_filters_alone()
    {
        foreach (var f in Enum.GetValues<TextureFiltering>())
        {
            Assert.Equal(f, RendererLimits.Filtering(f, software: false));
            var capped = RendererLimits.Filtering(f, software: true);
            Assert.Equal(f <= TextureFiltering.Trilinear ? f : TextureFiltering.Trilinear, capped);
        }
        // The levels still rise (or stay level) in what they filter with once capped.
        for (int i = 1; i < QualitySettings.Levels.Length; i++)
            Assert.True(RendererLimits.Filtering(QualitySettings.Levels[i].Filtering, true) >= RendererLimits.Filtering(QualitySettings.Levels[i - 1].Filtering, true));
    }
}

public class FrustumTests
{
    [Theory]
    [InlineData(0, 0, 50, 1, true)]      // straight ahead
    [InlineData(0, 0, -5, 1, false)]     // behind
    [InlineData(0, 0, -5, 6, true)]      // behind, but large enough to reach in
    [InlineData(0, 0, 120, 1, false)]    // beyond the draw distance
    [InlineData(60, 0, 50, 1, false)]    // far off to the right
    [InlineData(30, 0, 50, 1, true)]     // inside the wide horizontal view
    [InlineData(0, 40, 50, 1, false)]    // above the narrower vertical view
    public void The_frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool seen)
    {
        var f = new ViewFrustum(Vector3.Zero, Quaternion.Identity, fovDegrees: 60, aspect: 16f / 9f, near: 0.1f, far: 100);
        Assert.Equal(seen, f.Sees(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// A box's rectangle on the image holds the picture of every point of it, as a perspective camera turned away
    /// from the axes projects them, and is tight: its edges are the extreme corners' pictures.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30, 2, true)]        // ahead: a small rectangle round the middle
    [InlineData(25, -3, 40, 4, true)]      // off to the right and low: part of it cut off by the image's edge
    [InlineData(0, 0, 0.5f, 1, false)]     // round the eye: no bound
    [InlineData(0, 0, -20, 2, false)]      // behind
    public void A_boxs_rectangle_on_the_image_holds_each_of_its_points_pictures(float x, float y, float z, float half, bool bounded)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.15f, 0.1f, 0f);
        var eye = new Vector3(3, 2, -1);
        var f = new ViewFrustum(eye, rotation, fovDegrees: 60, aspect: 16f / 9f, near: 0.1f, far: 500);
        var centre = eye + Vector3.Transform(new Vector3(x, y, z), rotation);
        var min = centre - new Vector3(half);
        var max = centre + new Vector3(half);
        Assert.Equal(bounded, f.ImageRect(min, max, out var rect));
        if (!bounded)
        {
            Assert.Equal(new Vector4(0, 0, 1, 1), rect); // the whole image, for a caller that does not check
            return;
        }
        // The same camera as a projection matrix, in a right-handed space (z mirrored).
        static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
        var look = Matrix4x4.CreateLookAt(M(eye), M(eye + Vector3.Transform(Vector3.UnitZ, rotation)), M(Vector3.Transform(Vector3.UnitY, rotation)));
        var viewProj = look * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.1f, 500);
        var rnd = new Random(7);
        float x0 = 1, y0 = 1, x1 = 0, y1 = 0;
        for (int i = 0; i < 400; i++)
        {
            var p = i < 8
                ? new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z)
                : min + (max - min) * new Vector3(rnd.NextSingle(), rnd.NextSingle(), rnd.NextSingle());
            var c = Vector4.Transform(new Vector4(M(p), 1), viewProj);
            float u = Math.Clamp(0.5f + 0.5f * c.X / c.W, 0, 1), v = Math.Clamp(0.5f - 0.5f * c.Y / c.W, 0, 1);
            Assert.InRange(u, rect.X - 1e-4f, rect.Z + 1e-4f);
            Assert.InRange(v, rect.Y - 1e-4f, rect.W + 1e-4f);
            x0 = MathF.Min(x0, u); x1 = MathF.Max(x1, u); y0 = MathF.Min(y0, v); y1 = MathF.Max(y1, v);
        }
        var seen = new Vector4(x0, y0, x1, y1);
        for (int k = 0; k < 4; k++) Assert.Equal(seen[k], rect[k], 1e-4f);
    }

    // With a 60° view an image 1080 pixels high shows a sphere of radius r at distance d about 935 r / d pixels in
    // radius; the cut is at 0.75 of a pixel.
    [Theory]
    [InlineData(2.5f, 1000f, 1080, true)]   // a car at a kilometre is still two pixels or more
    [InlineData(0.2f, 300f, 1080, false)]   // a bolt at 300 m is under a pixel
    [InlineData(0.2f, 200f, 1080, true)]    // nearer, it shows
    [InlineData(0.2f, 200f, 270, false)]    // in the smaller image of a lower level, it does not
    [InlineData(0.2f, 0.25f, 1080, true)]   // the eye inside the sphere
    [InlineData(1000f, 1500f, 8, true)]     // the ground seen from far still covers the image
    public void Things_under_a_pixel_at_their_distance_are_left_out(float radius, float distance, int imageHeight, bool kept)
    {
        var f = new ViewFrustum(Vector3.Zero, Quaternion.Identity, fovDegrees: 60, aspect: 16f / 9f, near: 0.1f, far: 2000);
        // Off to the side as well as ahead: the test is by distance, not by depth along the view.
        var centre = Vector3.Normalize(new Vector3(0.3f, 0.1f, 1f)) * distance;
        Assert.Equal(kept, f.LargeEnough(centre, radius, imageHeight, 0.75f));
    }
}

public class DrawPlaceTests
{
    [Fact]
    public void A_renderers_place_follows_its_own_moves_its_parents_and_a_new_mesh_and_stays_otherwise()
    {
        var w = new TestWorld();
        var parent = w.Create("bus");
        var wheel = w.Create("wheel", parent);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 0);
        var r = wheel.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(2, 2, 2));

        Vector3 Centre() => SceneRenderer.Placed(r).Centre;
        var near = new MathsTests.VecEq(1e-4f);
        Assert.Equal(new Vector3(1, 0, 0), Centre(), near);
        int version = r.Place.WorldVersion;
        Assert.Equal(new Vector3(1, 0, 0), Centre(), near);
        Assert.Equal(version, r.Place.WorldVersion); // nothing moved: kept, not worked out again

        parent.Transform.Position = new Vector3(0, 0, 10);
        Assert.Equal(new Vector3(1, 0, 10), Centre(), near);
        wheel.Transform.LocalScale = new Vector3(3, 3, 3);
        Assert.Equal(MathF.Sqrt(3) * 3, SceneRenderer.Placed(r).Radius, 3);
        r.Mesh = MeshBuilder.Merge([MeshPart.At(MeshBuilder.Box(new Vector3(2, 2, 2)), new Vector3(0, 1, 0))]); // a mesh swapped in place
        Assert.Equal(new Vector3(1, 3, 10), Centre(), near);
        // The model matrix the GL draws with follows too (mirrored into the GL's space, column-major).
        var model = SceneRenderer.Placed(r).Model;
        Assert.Equal(new Vector3(1, 0, -10), new Vector3(model.M14, model.M24, model.M34), near);
    }

    [Fact]
    public void A_placed_box_holds_every_corner_of_a_turned_scaled_mesh_and_is_tight_when_it_is_not_turned()
    {
        var w = new TestWorld();
        var o = w.Create("sign");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(4, 1, 0.2f));
        o.Transform.Position = new Vector3(10, 2, -5);
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var place = SceneRenderer.Placed(r);
        foreach (var v in r.Mesh.Vertices)
        {
            var p = Vector3.Transform(v, o.Transform.LocalToWorld);
            Assert.Equal(p, Vector3.Clamp(p, place.BoxMin - new Vector3(1e-4f), place.BoxMax + new Vector3(1e-4f)));
        }

        o.Transform.Rotation = Quaternion.Identity;
        var near = new MathsTests.VecEq(1e-4f);
        place = SceneRenderer.Placed(r);
        Assert.Equal(new Vector3(6, 1.5f, -5.1f), place.BoxMin, near);
        Assert.Equal(new Vector3(14, 2.5f, -4.9f), place.BoxMax, near);
    }

    // A flat 300 x 20 m tile of road at the origin, as the towns' scenery is merged, and a lamp reaching 6 m. Its
    // sphere (radius about 150 m) takes in lamps far off its ends and high above it, whose light never meets it.
    [Theory]
    [InlineData(0, 4, 0, true)]        // above its middle
    [InlineData(149, 4, 14, true)]     // just beyond a corner, within reach of it
    [InlineData(0, 3, 14, true)]       // beside it, 4 m off its edge
    [InlineData(155, 4, 0, false)]     // 5 m past its end, 4 m up
    [InlineData(0, 7, 0, false)]       // 7 m above it
    [InlineData(-100, 0.5f, 40, false)] // 30 m off its side, inside its sphere
    public void A_lamp_lights_a_mesh_only_where_its_reach_meets_the_meshs_box(float x, float y, float z, bool lit)
    {
        var w = new TestWorld();
        var r = w.Create("tile").AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(300, 20);
        var place = SceneRenderer.Placed(r);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), place.Centre) < place.Radius + 6); // the sphere's test would light it
        Assert.Equal(lit, SceneRenderer.Reaches(new Vector3(x, y, z), 6, place));
    }
}
