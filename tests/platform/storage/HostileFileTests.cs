/*
 * Opens the preference store on folders holding odd or planted content, and checks what it reads,
 * what it logs and which files it leaves. Each test lays out a temporary folder, opens a store on
 * it, often saves, and then compares file names, contents and the captured log lines. xUnit makes
 * a new instance of the class for each test, so the folder, log and capture are not shared between
 * them. Several tests open a second store on the same folder to prove that a value reached the
 * disk.
 */
using System.Diagnostics;
using System.Text;
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Platform.Storage;

/// <summary>The store against a data folder that someone (or something) tampered with.</summary>
public class HostileFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new(toStandardError: false);
    private readonly LogCapture _lines;

    /// <summary>
    /// The capture is attached before a test body opens a store, so lines logged during opening are
    /// caught too.
    /// </summary>
    public HostileFileTests() => _lines = new LogCapture(_log);

    public void Dispose() => _dir.Dispose();

    private string[] PrefsLines => _lines.Lines.Where(l => l.StartsWith("prefs:", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A minimal valid record. Its 1200 differs from the 0 that GetFloat gives when it cannot read
    /// the value, so a failed load cannot pass for a good one.
    /// </summary>
    private const string Record = """{ "format": 1, "entries": { "Dinheiro": { "type": "float", "value": 1200.0 } } }""";

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        // EF BB BF is the UTF-8 byte order mark, put in front of an otherwise valid record.
        File.WriteAllBytes(_dir.File("prefs.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Record)]);
        using var s = PreferenceStore.Open(_dir.Path, _log);
        Assert.Equal(1200f, s.GetFloat("Dinheiro"));
        Assert.Empty(PrefsLines);
        // The file was accepted as it stood: no copy set aside and no backup made.
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
    }

    [Theory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("folder", "a folder")]
    public void A_live_file_that_is_not_a_regular_file_is_named_set_aside_and_the_backup_loaded(string kind, string said)
    {
        var path = _dir.File("prefs.json");
        if (kind == "folder") Directory.CreateDirectory(path);
        else MakeFifo(path);
        File.WriteAllText(_dir.File("prefs.json.bak"), Record);

        // A named pipe opened for reading waits for a writer; with nobody writing, this would never return.
        using var s = PreferenceStore.Open(_dir.Path, _log);
        Assert.Equal(1200f, s.GetFloat("Dinheiro"));
        // One line must both name what was found and say which file was loaded instead.
        var line = Assert.Single(PrefsLines);
        Assert.Contains(said, line);
        Assert.Contains("loaded prefs.json.bak", line);
        // Saving must work again afterwards, which needs the pipe or folder gone from the live
        // file's name.
        s.SetFloat("Dinheiro", 5f);
        s.FlushNow();
        using var next = PreferenceStore.Open(_dir.Path, _log);
        Assert.Equal(5f, next.GetFloat("Dinheiro"));
    }

    /// <summary>
    /// Makes a named pipe with the external mkfifo program, which must be on the path. The exit
    /// code is checked so that a test cannot go on without its pipe.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json.bak.tmp")]
    public void A_temporary_file_planted_as_a_link_is_removed_and_its_target_never_written(string planted)
    {
        var victim = _dir.File("victim.txt");
        File.WriteAllText(victim, "untouched");
        File.WriteAllText(_dir.File("prefs.json"), Record);
        File.CreateSymbolicLink(_dir.File(planted), victim);

        using (var s = PreferenceStore.Open(_dir.Path, _log))
        {
            // Repeated saves rewrite the live file and bring in the backup, so either planted name
            // gets its chance to be written through.
            for (int i = 0; i < 3; i++)
            {
                s.SetFloat("Dinheiro", i);
                s.FlushNow();
            }
        }
        Assert.Equal("untouched", File.ReadAllText(victim));
        // The planted link is gone while its target remains, so it was the link that was removed
        // and not the file behind it.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak", "victim.txt" }, _dir.Names());
    }

    [Fact]
    public void A_temporary_file_is_created_new_and_never_through_a_link()
    {
        var victim = _dir.File("victim.txt");
        File.WriteAllText(victim, "untouched");
        var link = _dir.File("link");
        File.CreateSymbolicLink(link, victim);
        Assert.ThrowsAny<IOException>(() => DurableFile.WriteNewAndSync(link, [1, 2, 3]));
        // An existing ordinary file is refused just as a link is: the call creates a file or
        // fails, and never overwrites.
        Assert.ThrowsAny<IOException>(() => DurableFile.WriteNewAndSync(victim, [1, 2, 3]));
        Assert.Equal("untouched", File.ReadAllText(victim));
        // Two calls for the same path give different names, so the name does not depend on the
        // path alone.
        Assert.NotEqual(DurableFile.TempName(victim), DurableFile.TempName(victim));
    }

    [Fact]
    public void The_store_never_writes_a_file_larger_than_it_reads()
    {
        const long limit = 4096;
        using (var s = PreferenceStore.Open(_dir.Path, _log, limit))
        {
            s.SetString("NomePlayer", "Ana");
            // This small state fits the limit and is the one that must survive on disk.
            s.FlushNow();
            // Each key brings about 50 bytes; 200 of them pass the limit.
            for (int k = 0; k < 200; k++) s.SetInt("Chave" + k, k);
            // About 200 x 50 = 10,000 bytes against 4,096: this save is refused, and so is the
            // next, yet the two together log only one line.
            s.FlushNow();
            s.SetInt("Chave0", 7);
            s.FlushNow();
            // A refused save does not undo the change in memory; the running store still gives the
            // new value.
            Assert.Equal(7, s.GetInt("Chave0"));
        }
        Assert.True(new FileInfo(_dir.File("prefs.json")).Length <= limit);
        var line = Assert.Single(PrefsLines);
        Assert.Contains("over the limit of 4096", line);

        // The reopened store finds the last state that fitted, with nothing to complain of and
        // nothing set aside.
        using var next = PreferenceStore.Open(_dir.Path, _log, limit);
        Assert.Equal("Ana", next.GetString("NomePlayer"));
        Assert.Single(PrefsLines);
        Assert.DoesNotContain(_dir.Names(), n => n.Contains(".bad-", StringComparison.Ordinal));
    }

    // What the file holds for the key, what reading it as a float gives, and whether it can be read as one.
    [Theory]
    [InlineData("""{ "type": "int", "value": 1200 }""", 1200f, true)]
    [InlineData("""{ "type": "int", "value": 1200.0 }""", 1200f, true)]
    [InlineData("""{ "type": "float", "value": 1200 }""", 1200f, true)]
    [InlineData("""{ "type": "string", "value": "1200" }""", 0f, false)]
    public void A_stored_number_of_the_other_type_reads_as_that_number(string entry, float expected, bool readable)
    {
        // With two dollar signs only the doubled braces insert a value; single ones are plain
        // JSON. The text is kept to compare with the copy set aside later.
        var text = $$"""{ "format": 1, "entries": { "Dinheiro": {{entry}} } }""";
        File.WriteAllText(_dir.File("prefs.json"), text);
        using (var s = PreferenceStore.Open(_dir.Path, _log))
        {
            Assert.Equal(expected, s.GetFloat("Dinheiro"));
            // The second read must give the same answer without logging a second line.
            Assert.Equal(expected, s.GetFloat("Dinheiro"));
            if (readable)
            {
                Assert.Equal((int)expected, s.GetInt("Dinheiro"));
                Assert.Empty(PrefsLines);
                return;
            }
            var line = Assert.Single(PrefsLines);
            Assert.Contains("\"Dinheiro\" holds a string", line);
            Assert.Contains("kept as prefs.json.bad-", line);
            // Nothing is written while the game runs only for this; the copy is made before the save that replaces the value.
            Assert.DoesNotContain(_dir.Names(), n => n.Contains(".bad-", StringComparison.Ordinal));
            // Replacing the unreadable value is what makes the flush put the old file aside first.
            s.SetFloat("Dinheiro", 10f);
            s.FlushNow();
        }
        var aside = Assert.Single(_dir.Names(), n => n.StartsWith("prefs.json.bad-", StringComparison.Ordinal));
        // The copy holds the exact text from before the save, so the string "1200" is not lost.
        Assert.Equal(text, File.ReadAllText(_dir.File(aside)));
        Assert.Single(PrefsLines);
    }

    /// <summary>
    /// None of these is an int: 2.5 has a fraction, 3e9 is above the largest int, 2,147,483,647,
    /// and NaN is no number.
    /// </summary>
    [Theory]
    [InlineData(2.5f)]
    [InlineData(3e9f)]
    [InlineData(float.NaN)]
    public void A_float_that_is_no_int_reads_as_the_default_and_is_said_once(float stored)
    {
        using (var first = PreferenceStore.Open(_dir.Path, _log))
        {
            first.SetFloat("WheelTransform", stored);
            first.FlushNow();
        }
        using var s = PreferenceStore.Open(_dir.Path, _log);
        // The caller's default comes back, not a rounded or clamped value: 2.5 gives -1, not 2.
        Assert.Equal(-1, s.GetInt("WheelTransform", -1));
        Assert.Equal(-1, s.GetInt("WheelTransform", -1));
        Assert.Contains("\"WheelTransform\" holds a float, which cannot be read as an int", Assert.Single(PrefsLines));
    }
}
