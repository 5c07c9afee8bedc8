/*
 * Checks what the command line makes of its arguments, from parsed options to exit codes and the
 * scene dump, and which culture the game takes for a given system culture. Parse is called alone
 * where only the options matter, Run where the exit code or a written file does. The runs with a
 * scene, a script or a dump are headless and keep their data in a temporary folder.
 */
using System.Text.Json;
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Game;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "lots")]
    [InlineData("--frames", "-3")]
    [InlineData("--fixed-delta", "0")]
    [InlineData("--fixed-delta", "NaN")]
    [InlineData("--culture", "xx-NOPE")]
    [InlineData("--seed", "1.5")]
    [InlineData("--max-fps", "-1")]
    [InlineData("--max-fps", "fast")]
    [InlineData("--max-fps", "100000")]
    [InlineData("--autopilot", "0")]
    [InlineData("--autopilot", "many")]
    public void Bad_options_end_with_exit_code_2(params string[] args)
    {
        // A null result means refusal, with the reason in error. Run then gets the same arguments,
        // to show that the refusal becomes an exit code.
        var o = CommandLine.Parse(args, out var error, out _);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
        Assert.Equal(2, CommandLine.Run(args));
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--max-fps", "0" }, 0)]
    [InlineData(new[] { "--max-fps", "144" }, 144)]
    public void The_frame_cap_is_the_games_own_unless_the_command_line_sets_one(string[] args, int? expected)
    {
        var o = CommandLine.Parse(args, out var error, out _);
        Assert.True(o != null, error);
        // Null means that the option was absent, which stays distinct from an explicit 0.
        Assert.Equal(expected, o.MaxFps);
    }

    /// <summary>
    /// The count is optional, so an option that follows must not be read as one: with --autopilot
    /// --headless the trips stay 0. An explicit 0 is refused above, so 0 with the autopilot on can
    /// only mean that no count was given.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 0)]
    [InlineData(new[] { "--autopilot" }, true, 0)]
    [InlineData(new[] { "--autopilot", "3" }, true, 3)]
    [InlineData(new[] { "--autopilot", "--headless" }, true, 0)]
    public void The_autopilot_drives_without_end_or_for_a_number_of_trips(string[] args, bool on, int trips)
    {
        var o = CommandLine.Parse(args, out var error, out _);
        Assert.True(o != null, error);
        Assert.Equal((on, trips), (o.Autopilot, o.AutopilotTrips));
    }

    [Fact]
    public void Unknown_scenes_and_unreadable_scripts_end_with_exit_code_2()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        Assert.Equal(2, CommandLine.Run(new[] { "--headless", "--data-dir", dir, "--scene", "Nowhere" }));
        Assert.Equal(2, CommandLine.Run(new[] { "--headless", "--data-dir", dir, "--script", Path.Combine(dir, "missing.txt") }));
        var bad = Path.Combine(dir, "bad.txt");
        // This script can be read, so it is the content of its line that gets it refused.
        File.WriteAllText(bad, "at 1 fly away\n");
        Assert.Equal(2, CommandLine.Run(new[] { "--headless", "--data-dir", dir, "--script", bad }));
    }

    [Fact]
    public void A_headless_run_dumps_the_scene_at_exit()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var dump = Path.Combine(dir, "out.json");
        Assert.Equal(0, CommandLine.Run(new[] { "--headless", "--frames", "60", "--data-dir", dir, "--dump", dump }));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(60, doc.RootElement.GetProperty("frame").GetInt64());
        // Single throws unless exactly one object in the dump has this path.
        var data = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "DATA");
        Assert.Equal("DATA", data.GetProperty("tag").GetString());
        Assert.True(data.GetProperty("active").GetBoolean());
        Assert.Equal(3, data.GetProperty("position").GetArrayLength());
    }
}

public class CultureTests
{
    [Fact]
    public void A_machine_without_a_locale_gets_the_home_culture_and_a_set_one_is_kept()
    {
        Assert.Equal(GameApp.HomeCulture, GameApp.UserCulture(System.Globalization.CultureInfo.InvariantCulture).Name);
        Assert.Equal("en-US", GameApp.UserCulture(System.Globalization.CultureInfo.GetCultureInfo("en-US")).Name);
        // 1200 with C0 has no decimals and a dot for thousands. The space after the sign can be a
        // non-breaking one, so it is made plain before comparing.
        Assert.Equal("R$ 1.200", 1200f.ToString("C0", GameApp.UserCulture(System.Globalization.CultureInfo.InvariantCulture)).Replace('\u00a0', ' '));
    }
}
