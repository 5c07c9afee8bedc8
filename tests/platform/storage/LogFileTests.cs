/*
 * Checks what LogFile.Attach writes into a folder: the text of the lines, appending, rotation,
 * encoding, and the case of a folder that cannot be created. Each test attaches a file to _log,
 * writes lines and disposes the attachment before it reads the result. xUnit builds a new instance
 * for each test, so each one starts with its own Log and an empty _dir.
 */
using System.Text;
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Platform.Storage;

public class LogFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new(toStandardError: false);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_games_lines_stand_alone_and_platform_lines_carry_their_prefix()
    {
        using (LogFile.Attach(_log, _dir.Path))
        {
            _log.Line("Multado");
            _log.Line("No url");
            _log.Info("prefs", "loaded");
            // The pair \r\n counts as one break and the lone \r as another, so the expected text
            // has two " | " joins and not three.
            _log.Line("duas\r\nlinhas\rsoltas");
            _log.Line("Quit app");
        }
        // The using block has disposed the attachment by now, so this line must be missing from
        // the file.
        _log.Line("after detaching");
        Assert.Equal("Multado\nNo url\nprefs: loaded\nduas | linhas | soltas\nQuit app\n", File.ReadAllText(_dir.File("rodovia.log")));
    }

    [Fact]
    public void A_new_run_appends_to_the_file()
    {
        using (LogFile.Attach(_log, _dir.Path)) _log.Line("primeira");
        using (LogFile.Attach(_log, _dir.Path)) _log.Line("segunda");
        Assert.Equal("primeira\nsegunda\n", File.ReadAllText(_dir.File("rodovia.log")));
    }

    [Fact]
    public void At_one_megabyte_the_file_rotates_and_one_old_file_is_kept()
    {
        // 99 characters and the newline make 100 bytes. The first six are replaced by the line
        // number, so the width stays the same and the order can be checked.
        var line = new string('x', 99);
        using (LogFile.Attach(_log, _dir.Path))
        {
            // 2.5 MB of 100-byte lines: two rotations.
            for (int i = 0; i < 25_000; i++) _log.Line(i.ToString("D6") + line[6..]);
        }
        Assert.Equal(new[] { "rodovia.log", "rodovia.log.1" }, _dir.Names());
        var current = File.ReadAllLines(_dir.File("rodovia.log"));
        var old = File.ReadAllLines(_dir.File("rodovia.log.1"));
        Assert.True(new FileInfo(_dir.File("rodovia.log.1")).Length <= LogFile.DefaultLimitBytes);
        // With the check above, this pins the rotation to within one 100-byte line of the limit:
        // the old file was full, but never over.
        Assert.True(new FileInfo(_dir.File("rodovia.log.1")).Length > LogFile.DefaultLimitBytes - 100);
        // The two files hold the newest lines in order, with no line lost or split at the seam.
        var all = old.Concat(current).ToArray();
        Assert.Equal("024999", all[^1][..6]);
        // Consecutive numbers across the joined files show that nothing was lost or doubled where
        // one file ends and the next begins.
        for (int i = 1; i < all.Length; i++) Assert.Equal(int.Parse(all[i - 1][..6]) + 1, int.Parse(all[i][..6]));
        Assert.All(all, l => Assert.Equal(99, l.Length));
    }

    [Fact]
    public void A_line_is_bytes_of_utf8_with_nothing_added()
    {
        using (LogFile.Attach(_log, _dir.Path)) _log.Line("Mostrou INTERSTITICIAL — ônibus");
        Assert.Equal(Encoding.UTF8.GetBytes("Mostrou INTERSTITICIAL — ônibus\n"), File.ReadAllBytes(_dir.File("rodovia.log")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_the_log_goes_on()
    {
        File.WriteAllText(_dir.File("plain"), "");
        // The capture is attached before the file, so a failure reported during Attach is counted
        // too.
        var lines = new LogCapture(_log);
        using (LogFile.Attach(_log, Path.Combine(_dir.File("plain"), "rodovia")))
        {
            _log.Line("Multado");
            _log.Line("Multado");
        }
        Assert.Equal(2, lines.Count("Multado"));
        Assert.Single(lines.Lines, l => l.StartsWith("log: cannot write", StringComparison.Ordinal));
    }
}
