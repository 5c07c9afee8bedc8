/*
 * Runs the day and night component in a small test world and checks that its clock, its angle and
 * the sun's rotation agree. One relation underlies the numbers: angle = hour × 15 − 90, so 06:00
 * is 0° and noon is 90°. Sun builds the light with a start hour and a day length, frames advance
 * it, and Clock reads the time from the GUI pass. Tests of a fixed hour use an enormous day
 * length, so the frames they run do not move the sun measurably.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Game.Presentation;

public class Dia_NoiteTests
{
    /// <summary>
    /// Hour and day length are set before the first frame, so the component starts from them. The
    /// default 24-minute day makes one game hour last one real minute.
    /// </summary>
    private static (TestWorld w, Dia_Noite sun) Sun(float startHour, float dayMinutes = 24f, float frameDelta = 1f / 60f)
    {
        var w = new TestWorld(frameDelta);
        var o = w.Create("Sun");
        o.Transform.EulerAngles = new Vector3(30f, 40f, 0f); // heading 40° as placed in the scene
        o.AddComponent<Light>().Kind = LightKind.Directional;
        var sun = o.AddComponent<Dia_Noite>();
        sun.TempoAtual = startHour;
        sun.DuracaoHoraM = dayMinutes;
        return (w, sun);
    }

    /// <summary>
    /// Reads the time as the player sees it. The pass must draw exactly one command, a 50 × 30
    /// button in the top left corner, or the calling test fails here.
    /// </summary>
    private static string Clock(TestWorld w)
    {
        var gui = new Gui();
        w.Engine.RunGuiPass(gui);
        var c = Assert.Single(gui.Commands);
        Assert.Equal(GuiCommandKind.Button, c.Kind);
        Assert.Equal(new Rect(0, 0, 50, 30), c.Rect);
        return c.Text;
    }

    // The sun's forward is the direction its light shines: level at 06:00, straight down at noon, up at midnight.
    [Theory]
    [InlineData(6f, 0f, 0f)]
    [InlineData(12f, 90f, -1f)]
    [InlineData(0f, -90f, 1f)]
    [InlineData(18f, 180f, 0f)]
    public void The_start_hour_sets_the_sun_angle_and_keeps_its_heading(float hour, float angle, float forwardY)
    {
        // A day of 1e9 minutes turns about 6e-9° a second, so the frame below leaves the start
        // angle intact.
        var (w, sun) = Sun(hour, dayMinutes: 1e9f);
        w.Frame();
        Assert.Equal(angle, sun.RotacaoAtual, 3);
        var f = sun.Transform.Forward;
        Assert.Equal(forwardY, f.Y, 3);
        // Near noon and midnight the forward is vertical and has no usable heading. The absolute
        // values fold the reversed direction at 18:00 back onto 40°.
        if (MathF.Abs(forwardY) < 0.5f)
            Assert.Equal(40f, MathF.Atan2(MathF.Abs(f.X), MathF.Abs(f.Z)) * MathX.Rad2Deg, 2);
    }

    [Fact]
    public void A_day_of_24_minutes_turns_a_quarter_degree_a_second_and_an_hour_a_minute()
    {
        var (w, sun) = Sun(8f);
        w.Frame();
        var before = sun.Transform.Rotation;
        float angle0 = sun.RotacaoAtual;
        w.Frame(60);
        // 360° over 1440 s is 0.25° a second, and Rotacao holds one frame's share of it at 60
        // frames a second.
        Assert.Equal(0.25f / 60f, sun.Rotacao, 6);
        Assert.Equal(angle0 + 0.25f, sun.RotacaoAtual, 3);
        Assert.Equal(0.25f, MathX.Angle(before, sun.Transform.Rotation), 3);
        // With the 60 frames above this makes 3600, or 60 s: one game hour, from 8:00 to 9:00.
        w.Frame(59 * 60);
        Assert.Equal(1440f, sun.DuracaoDoDiaS);
        Assert.Equal(9f, sun.TempoAtual, 2);
        Assert.Equal("9:00", Clock(w));
    }

    [Fact]
    public void Past_midnight_the_clock_counts_on_from_0_00_and_the_angle_jumps_at_06_00_without_a_visible_turn()
    {
        // At 30 frames a second a frame is 2 game seconds, so no minute can be skipped in the list
        // of clock texts.
        var (w, sun) = Sun(23.9f, frameDelta: 1f / 30f);
        var seen = new List<string>();
        int jumps = 0;
        string? atJump = null;
        float angle = sun.RotacaoAtual;
        w.Frame();
        // The second condition keeps the loop going before midnight, when the time is still 23.9
        // and already above 6.05.
        while (sun.TempoAtual < 6.05f || sun.TempoAtual > 23f)
        {
            var rotation = sun.Transform.Rotation;
            angle = sun.RotacaoAtual;
            w.Frame();
            var text = Clock(w);
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
            // The angle grows on through 270° at midnight and falls only when it wraps from 360°
            // to 0° at 06:00.
            if (sun.RotacaoAtual < angle)
            {
                jumps++;
                atJump = text;
                Assert.True(angle > 359f && sun.RotacaoAtual < 1f, $"jump from {angle} to {sun.RotacaoAtual}");
                // One frame turns the sun about 0.0083°, so the limit of 0.01° leaves room for the
                // normal step but for no jump.
                Assert.True(MathX.Angle(rotation, sun.Transform.Rotation) < 0.01f, "the sun itself must not jump");
            }
        }
        var expected = new List<string>();
        for (int m = 54; m <= 59; m++) expected.Add($"23:{m}");
        for (int h = 0; h <= 6; h++)
            for (int m = 0; m < 60 && (h < 6 || m <= 3); m++)
                expected.Add($"{h}:{m:00}");
        Assert.Equal(expected, seen.Take(expected.Count));
        Assert.Equal(1, jumps);
        Assert.Equal("6:00", atJump);
    }

    /// <summary>
    /// Minutes are cut, not rounded: 7.1625 is 7 h 9.75 min and shows 7:09, and 23.999 stays at
    /// 23:59.
    /// </summary>
    [Theory]
    [InlineData(7.0875f, "7:05")]
    [InlineData(7f, "7:00")]
    [InlineData(7.1625f, "7:09")]
    [InlineData(7.175f, "7:10")]
    [InlineData(13.75f, "13:45")]
    [InlineData(0f, "0:00")]
    [InlineData(23.999f, "23:59")]
    public void The_clock_shows_hours_without_and_minutes_with_a_leading_zero(float time, string text)
    {
        var (w, sun) = Sun(12f);
        w.Frame();
        // Set after the frame, so the GUI pass formats this very value with no update in between.
        sun.TempoAtual = time;
        Assert.Equal(text, Clock(w));
        Assert.Equal(text, Clock(w)); // a second pass in the frame shows the same
        Assert.Equal((int)MathF.Floor(time), sun.Horas);
    }

    [Fact]
    public void A_day_of_no_length_stops_the_sun_instead_of_breaking_its_rotation()
    {
        // Dividing 360° by a zero length would give an infinite step; the step must be 0 and the
        // angle stay at 10 × 15 − 90 = 60°.
        var (w, sun) = Sun(10f, dayMinutes: 0f);
        w.Frame(5);
        Assert.Equal(0f, sun.Rotacao);
        Assert.Equal(60f, sun.RotacaoAtual, 3);
        var q = sun.Transform.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W));
        Assert.Equal("10:00", Clock(w));
    }

    // A time set from outside (a scenario's "set Dia_Noite.RotacaoAtual") once moved only the clock: the sun
    // stayed where it was and the night was drawn as day.
    [Theory]
    [InlineData(210f, "20:00", false)]
    [InlineData(241.25f, "22:05", false)]
    [InlineData(269.75f, "23:59", false)]
    [InlineData(90f, "12:00", true)]
    public void A_time_set_from_outside_moves_the_sun_and_its_light(float angle, string clock, bool day)
    {
        var (w, sun) = Sun(12f, dayMinutes: 1e9f);
        w.Frame();
        // The hour follows as (angle + 90) / 15: 241.25° gives 22.083, shown as 22:05.
        sun.RotacaoAtual = angle;
        w.Frame();
        Assert.Equal(clock, Clock(w));
        var l = sun.GetComponent<Light>()!;
        // The sky is computed from the transform and the Light as the frame left them, so a change
        // that reached only the clock fails here.
        var sky = Sky.ForSun(sun.Transform.Forward, l.Color, l.Intensity);
        float sunLight = sky.SunLight.R + sky.SunLight.G + sky.SunLight.B;
        if (day) Assert.True(sunLight > 1f, $"noon sun {sunLight}");
        else
        {
            Assert.True(sun.Transform.Forward.Y > 0.3f, $"the sun shines from below the horizon at night: {sun.Transform.Forward}");
            Assert.Equal(0f, sunLight, 3);
            Assert.True(sky.Ambient.R + sky.Ambient.G + sky.Ambient.B < 0.2f, "a dark ambient at night");
        }
    }
}
