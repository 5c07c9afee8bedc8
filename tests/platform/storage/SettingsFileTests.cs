/*
 * Checks SettingsFile on a real settings.json: saving and loading again, the defaults of a first
 * launch, damaged and newer files, unknown fields and quick saves. Each test has its own
 * TempFolder and opens it through the local Open, which makes a new Log each time, so a count of
 * log lines covers one launch only. Settings are changed in place on file.Current and reach the
 * disk through SaveNow, or through Save followed by Flush.
 */
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Platform.Storage;

public class SettingsFileTests
{
    /// <summary>
    /// The capture is attached before the file is opened, because the messages under test are
    /// logged while loading.
    /// </summary>
    private static (SettingsFile file, LogCapture log) Open(TempFolder dir)
    {
        var log = new Log(toStandardError: false);
        var captured = new LogCapture(log);
        return (SettingsFile.Open(dir.Path, log), captured);
    }

    private static int SettingsLines(LogCapture log) => log.Lines.Count(l => l.StartsWith("settings:", StringComparison.Ordinal));

    [Fact]
    public void What_is_saved_comes_back_at_the_next_launch_and_the_record_file_is_not_touched()
    {
        using var dir = new TempFolder();
        var (file, _) = Open(dir);
        var s = file.Current;
        s.Quality = 1;
        s.MasterVolume = 0.25f;
        s.EffectsVolume = 0.5f;
        s.EngineVolume = 0f;
        s.FullScreen = true;
        s.VSync = false;
        s.WindowWidth = 1600;
        s.WindowHeight = 900;
        s.Language = "en";
        s.OnScreenControls = OnScreenControls.Never;
        s.MaxFps = 0;
        s.Bindings.BindKey(GameAction.Horn, Key.Z); // swaps with the left indicator
        s.Bindings.BindPad(GameAction.Pause, PadButton.Y);
        file.SaveNow();
        // The whole listing is compared, so a record file or a leftover temporary file would fail
        // the test.
        Assert.Equal(["settings.json"], dir.Names());

        var (again, log) = Open(dir);
        var t = again.Current;
        Assert.True(again.Loaded);
        Assert.Equal(0, SettingsLines(log));
        // Zero is a real value here: EngineVolume 0 and MaxFps 0 must come back as 0 and not as
        // unset. The cast to int? gives both tuples the same type.
        Assert.Equal((1, 0.25f, 0.5f, 0f, true, false, 1600, 900, "en", OnScreenControls.Never, (int?)0),
            (t.Quality, t.MasterVolume, t.EffectsVolume, t.EngineVolume, t.FullScreen, t.VSync, t.WindowWidth, t.WindowHeight, t.Language, t.OnScreenControls, t.MaxFps));
        // Goes through all actions, so bindings that were not changed are checked along with the
        // changed ones.
        foreach (var a in Enum.GetValues<GameAction>()) Assert.Equal(s.Bindings[a], t.Bindings[a]);
        // Horn took Z from the left indicator, which got Horn's earlier key H in exchange. The
        // swap must survive the save as well.
        Assert.Equal(Key.H, t.Bindings[GameAction.IndicatorLeft].Key);
    }

    [Fact]
    public void A_first_launch_has_the_defaults_with_one_log_line_and_follows_the_system_language()
    {
        using var dir = new TempFolder();
        var (file, log) = Open(dir);
        Assert.False(file.Loaded);
        Assert.Equal(1, SettingsLines(log));
        Assert.Null(file.Current.Language);
        Assert.Equal(3, file.Current.Quality);
        Assert.Equal(Bindings.Default(GameAction.Horn), file.Current.Bindings[GameAction.Horn]);
        Assert.Empty(dir.Names()); // nothing is written until something is saved
    }

    /// <summary>
    /// Each row is the content of a file and a piece of text that its log line must contain.
    /// Bindings left out of a file keep their defaults, so giving Horn the key Z clashes with an
    /// indicator the file never mentions. BindKey would swap the two keys, but loading refuses the
    /// whole file.
    /// </summary>
    public static TheoryData<string, string> Damaged() => new()
    {
        { "not json at all", "" },
        { "[1, 2]", "not a JSON object" },
        { "{ \"quality\": 2 }", "no format" },
        { "{ \"format\": 1, \"quality\": 9 }", "quality" },
        { "{ \"format\": 1, \"quality\": \"high\" }", "quality" },
        { "{ \"format\": 1, \"masterVolume\": 1.5 }", "masterVolume" },
        { "{ \"format\": 1, \"language\": \"fr\" }", "language" },
        { "{ \"format\": 1, \"windowWidth\": 10 }", "windowWidth" },
        { "{ \"format\": 1, \"onScreenControls\": \"Sometimes\" }", "onScreenControls" },
        { "{ \"format\": 1, \"max-fps\": -5 }", "max-fps" },
        { "{ \"format\": 1, \"bindings\": { \"Fly\": { \"key\": \"F\" } } }", "Fly" },
        { "{ \"format\": 1, \"bindings\": { \"Horn\": { \"key\": \"Nope\" } } }", "Nope" },
        { "{ \"format\": 1, \"bindings\": { \"Horn\": { \"key\": \"Z\" } } }", "both" }, // Z is the left indicator's
        { "{ \"format\": 1, \"bindings\": { \"Horn\": { \"key\": \"Escape\" } } }", "Escape" },
        { "{ \"format\": 1, \"bindings\": { \"Horn\": { \"pad\": \"Start\" } } }", "both" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_the_defaults_with_one_line_naming_the_fault_and_is_set_aside_not_lost(string content, string named)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), content);
        var (file, log) = Open(dir);
        Assert.False(file.Loaded);
        // Nothing is kept from a refused file: the row with quality 2 and no format gives the
        // default 3 too.
        Assert.Equal(3, file.Current.Quality);
        Assert.Equal(Bindings.Default(GameAction.Horn), file.Current.Bindings[GameAction.Horn]);
        var line = Assert.Single(log.Lines, l => l.StartsWith("settings:", StringComparison.Ordinal));
        Assert.Contains(named, line);
        // A single entry means that settings.json was renamed and not copied.
        var aside = Assert.Single(dir.Names());
        Assert.StartsWith("settings.json.bad-", aside);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));

        file.Current.Quality = 0; // the next save makes a good file again
        file.SaveNow();
        // The default is 3, so a 0 read by a newly opened file must come from what was just saved.
        Assert.Equal(0, Open(dir).file.Current.Quality);
    }

    [Fact]
    public void A_newer_file_gives_the_defaults_and_is_never_overwritten()
    {
        using var dir = new TempFolder();
        const string newer = "{ \"format\": 2, \"quality\": 0, \"somethingNew\": [1, 2, 3] }";
        File.WriteAllText(dir.File("settings.json"), newer);
        var (file, log) = Open(dir);
        // For a newer format the file reports that it does not write. The SaveNow below then
        // changes nothing on disk, although Current can still be edited.
        Assert.False(file.WritesFile);
        Assert.Equal(3, file.Current.Quality);
        Assert.Contains(log.Lines, l => l.StartsWith("settings:", StringComparison.Ordinal) && l.Contains("newer"));
        file.Current.Quality = 5;
        file.SaveNow();
        Assert.Equal(newer, File.ReadAllText(dir.File("settings.json")));
        Assert.Equal(["settings.json"], dir.Names());
    }

    [Fact]
    public void A_field_of_the_same_format_this_game_does_not_know_is_left_alone()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), "{ \"format\": 1, \"quality\": 2, \"note\": \"by hand\" }");
        var (file, log) = Open(dir);
        Assert.True(file.Loaded);
        Assert.Equal(2, file.Current.Quality);
        // An unknown field at the top level is passed over without a message, unlike an unknown
        // action name inside bindings, which makes the file count as damaged.
        Assert.Equal(0, SettingsLines(log));
    }

    [Fact]
    public void Saves_in_quick_succession_end_with_the_last_one_and_leave_no_temporary_file()
    {
        using var dir = new TempFolder();
        var (file, _) = Open(dir);
        for (int i = 0; i < 6; i++)
        {
            file.Current.Quality = i;
            file.Save();
        }
        // Flush comes before the folder is read, so that the queued saves are done. The last one
        // wrote 5, and an earlier save landing after it would show as 0 to 4.
        file.Flush();
        Assert.Equal(5, Open(dir).file.Current.Quality);
        Assert.Equal(["settings.json"], dir.Names());
    }
}
