/*
 * Checks that interpolated log lines read as ordinary formatting would give them, and that writing
 * them allocates nothing. The text tests compare what reaches the sinks or the log file, some
 * under a chosen culture, some with values that format themselves. The allocation tests read the
 * current thread's byte count before and after a run of log calls. Those measured logs have only a
 * span sink, since a sink that wants strings would need one made for each line.
 */
using System.Globalization;
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Platform.Core;

/// <summary>Lines put together from interpolated strings read exactly as the same strings made first would.</summary>
public class LogLineTests
{
    /// <summary>
    /// Puts both kinds of sink on one log, so that a single write shows whether they get the same
    /// text.
    /// </summary>
    private static (Log log, List<string> spans, LogCapture strings) Logs()
    {
        var log = new Log(toStandardError: false);
        var spans = new List<string>();
        // A span can't be kept in a list, so its text is copied.
        log.AddSpanSink(s => spans.Add(s.ToString()));
        return (log, spans, new LogCapture(log));
    }

    /// <summary>
    /// Each row is a culture, a write and the text expected. Brazilian Portuguese has a decimal
    /// comma, so 12.05 with one decimal reads 12,1, but 12.1 where the write passes the invariant
    /// culture. A width pads and never cuts: "long" in a width of 2 stays whole. The long row makes
    /// 600 + 7 + 600 = 1207 characters. A line break inside the text becomes a bar between spaces,
    /// carriage return and line feed together counting as one.
    /// </summary>
    public static TheoryData<string, Action<Log>, string> Lines()
    {
        double t = 116.4, nan = double.NaN;
        float speed = 12.05f;
        string? none = null;
        string longText = new('x', 600);
        return new()
        {
            { "pt-BR", l => l.Info("passageiros", $"stop {2} of {3}: stood there at {nan:0} s, left at {t:0} s, {speed:F1} m/s"), "passageiros: stop 2 of 3: stood there at NaN s, left at 116 s, 12,1 m/s" },
            { "pt-BR", l => l.Info("batida", CultureInfo.InvariantCulture, $"at {speed:F1} m/s, normal ({-0.99f:F2})"), "batida: at 12.1 m/s, normal (-0.99)" },
            { "en-GB", l => l.Line($"{none}[{"a"}]{'c'}{true}"), "[a]cTrue" },
            { "pt-BR", l => l.Line($"[{speed,7:F2}][{"ab",-4}][{3,2}][{"long",2}]"), "[  12,05][ab  ][ 3][long]" },
            { "pt-BR", l => l.Line($"{longText}{t:F3}{longText}"), longText + "116,400" + longText },
            { "pt-BR", l => l.Info("x", $"duas\r\nlinhas{t:0}\rsoltas"), "x: duas | linhas116 | soltas" },
        };
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void An_interpolated_line_reads_as_its_string_would_in_every_sink(string culture, Action<Log> write, string expected)
    {
        // Put back in the finally block, so that a failed check doesn't leave the culture to
        // whatever runs next on this thread.
        var was = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var (log, spans, strings) = Logs();
            write(log);
            Assert.Equal(expected, Assert.Single(spans));
            Assert.Equal(expected, Assert.Single(strings.Lines));
        }
        finally { CultureInfo.CurrentCulture = was; }
    }

    private sealed class LogsWhileFormatted : IFormattable
    {
        public required Log Log;
        // A value whose text writes a line of its own while the outer line is being put together.
        public string ToString(string? format, IFormatProvider? provider)
        {
            // Runs in the middle of the outer line, which must not lose the text it has so far to
            // this one.
            Log.Line($"inner {1}");
            return "value";
        }
    }

    [Fact]
    public void An_objects_path_is_written_in_place_and_a_line_logged_while_another_is_made_keeps_both_whole()
    {
        var w = new TestWorld();
        var child = w.Create("Bus", w.Create("Trafego"));
        SceneObject? none = null;
        // An object reads as its path from the root and a null one as nothing, hence the space
        // before the full stop.
        w.Log.Info("batida", $"{child} and {none}.");
        var nested = new LogsWhileFormatted { Log = w.Log };
        w.Log.Line($"outer {nested} end");
        // The inner line comes first, as it is finished while the outer one is still being made.
        Assert.Equal(["batida: Trafego/Bus and .", "inner 1", "outer value end"], w.Captured.Lines);
    }

    [Fact]
    public void The_first_line_of_the_thread_that_made_the_log_allocates_nothing()
    {
        // Lines of the kind written before on this thread (the code made ready), then a thread of its own, on
        // which no line was ever put together.
        var warm = new Log(toStandardError: false);
        warm.Info("passageiros", $"stop {3} of {6}: stood there at {12.5f:0} s, left at {20.25f:0} s, {40} on board, {0} left behind");
        // A value the last check refuses, so only a measurement that was really taken can pass.
        long bytes = -1;
        var thread = new Thread(() =>
        {
            // The thread's figures formatted once before (as the game's do long before its first line of the kind).
            Span<char> figures = stackalloc char[32];
            _ = 12.5f.TryFormat(figures, out _, "0") && 40.TryFormat(figures, out _);
            var log = new Log(toStandardError: false);
            log.AddSpanSink(static _ => { });
            // Counted inside the thread, because the figure covers the calling thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            log.Info("passageiros", $"stop {3} of {6}: stood there at {12.5f:0} s, left at {20.25f:0} s, {40} on board, {0} left behind");
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Lines_with_figures_allocate_nothing_when_no_sink_wants_a_string()
    {
        var log = new Log(toStandardError: false);
        int chars = 0;
        log.AddSpanSink(s => chars += s.Length);
        var obj = new TestWorld().Create("Parada");
        void Write(int i) => log.Info("passageiros", $"stop {i} of {3}: at {i * 1.5:0} s, {obj}, {1.25f:F2}");
        // Unmeasured lines first, so that one-time costs stay out of the windows.
        for (int i = 0; i < 20; i++) Write(i);
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Write(i);
            // The smallest window counts: a cost that comes with the lines would show in all
            // three, a one-off would not.
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        // A sink that was never called would give zero bytes too; the characters counted rule that
        // out.
        Assert.True(chars > 0);

        // A line given up by a hole that throws costs its buffer once; the thread's lines after it allocate nothing.
        Assert.Throws<InvalidOperationException>(() => log.Info("passageiros", $"stop {Throw()} of {3}"));
        // Pays for the buffer the failed line lost, so it has to come before the measurement.
        Write(0);
        long after = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Write(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - after);
    }

    /// <summary>
    /// Returns int so that it can stand in a hole; it throws when the line is already half made.
    /// </summary>
    private static int Throw() => throw new InvalidOperationException("a value that cannot be read");

    [Fact]
    public void The_log_file_takes_interpolated_lines_as_they_read()
    {
        using var dir = new Rodovia.Tests.Platform.Storage.TempFolder();
        var log = new Log(toStandardError: false);
        // Leaving the block closes the file, so both lines are in it before it is read.
        using (LogFile.Attach(log, dir.Path))
        {
            log.Info("batida", CultureInfo.InvariantCulture, $"at {4.5f:F1} m/s, ação");
            log.Line("Multado");
        }
        // The lines end in a line feed alone, whatever the platform's own line ending is.
        Assert.Equal("batida: at 4.5 m/s, ação\nMultado\n", File.ReadAllText(dir.File(LogFile.FileName)));
    }
}
