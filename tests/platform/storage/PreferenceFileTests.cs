/*
 * Exercises PreferenceStore through prefs.json, its .bak copy and the .bad- files beside it: round
 * trips of values, recovery from damage, failed writes, background flushes and batches. Round
 * trips write through one store, flush it, and open another on the same folder, so the values can
 * only come from disk. The stores of a test share _log, which _lines captures from the constructor
 * on, so PrefsLines covers all that they have logged so far. Setters leave the writing to a later
 * flush, which is why tests flush before they look at a file or damage it.
 */
using System.Text;
using System.Text.Json;
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Platform.Storage;

/// <summary>The store on a real folder: what a second store (the next launch) reads back, and the file itself.</summary>
public class PreferenceFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new(toStandardError: false);
    private readonly LogCapture _lines;

    /// <summary>
    /// The capture must be in place before a store is opened, because Open itself logs when it sets
    /// a file aside or falls back to the backup.
    /// </summary>
    public PreferenceFileTests() => _lines = new LogCapture(_log);

    public void Dispose() => _dir.Dispose();

    private PreferenceStore Open() => PreferenceStore.Open(_dir.Path, _log);

    /// <summary>
    /// Runs the given writes on a first store, flushes and disposes it, and only then opens the
    /// second, so the two are never open together. The caller owns the returned store and must
    /// dispose it.
    /// </summary>
    private PreferenceStore Relaunch(Action<PreferenceStore> write)
    {
        using (var first = Open())
        {
            write(first);
            first.FlushNow();
        }
        return Open();
    }

    /// <summary>
    /// Filtered anew at each read, so a test can look at it before and after a step and see how
    /// many messages that step added.
    /// </summary>
    private string[] PrefsLines => _lines.Lines.Where(l => l.StartsWith("prefs:", StringComparison.Ordinal)).ToArray();

    // What is written (as the game would compute it) and the 32-bit float that must come back.
    [Theory]
    [InlineData("0.1", 0.1f)]
    [InlineData("-400", -400f)]
    [InlineData("16777216", 16777216f)]
    [InlineData("16777217", 16777216f)]
    [InlineData("3.4028235E+38", float.MaxValue)]
    [InlineData("-3.4028235E+38", -float.MaxValue)]
    [InlineData("1E-45", float.Epsilon)]
    [InlineData("1200", 1200f)]
    [InlineData("-0", -0f)]
    [InlineData("1E-07", 1e-7f)]
    [InlineData("NaN", float.NaN)]
    [InlineData("Infinity", float.PositiveInfinity)]
    [InlineData("-Infinity", float.NegativeInfinity)]
    public void A_float_reads_back_bit_for_bit(string written, float expected)
    {
        // The invariant culture keeps "0.1" from depending on the machine's decimal separator.
        // 16777217 is 2^24 + 1, which a 32-bit float cannot hold, so it already becomes 16777216
        // here.
        var value = float.Parse(written, System.Globalization.CultureInfo.InvariantCulture);
        using var second = Relaunch(s => s.SetFloat("Dinheiro", value));
        // Comparing bits tells -0 from 0, which == treats as equal, and lets NaN be checked, which
        // == never finds equal to itself. The fallback 99 matches none of the cases, so a lost key
        // fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(second.GetFloat("Dinheiro", 99f)));
        Assert.Empty(PrefsLines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void An_int_reads_back(int value)
    {
        using var second = Relaunch(s => s.SetInt("WheelTransform", value));
        // The fallback 12345 is none of the tested values, so it cannot pass for a stored one.
        Assert.Equal(value, second.GetInt("WheelTransform", 12345));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ana")]
    [InlineData("João \"Zé\" \\ barra\nlinha\t🚌 ônibus")]
    public void A_string_reads_back(string value)
    {
        using var second = Relaunch(s => s.SetString("NomePlayer", value));
        Assert.Equal(value, second.GetString("NomePlayer", "default"));
    }

    [Fact]
    public void A_string_with_a_lone_surrogate_still_gets_written()
    {
        using var second = Relaunch(s =>
        {
            // Half of a surrogate pair has no UTF-8 form. It has to come back as the replacement
            // character U+FFFD, and the int set after it shows that it did not stop the rest of
            // the record from being written.
            s.SetString("NomePlayer", "A\uD800na");
            s.SetInt("id", 7);
        });
        Assert.Equal("A\uFFFDna", second.GetString("NomePlayer"));
        Assert.Equal(7, second.GetInt("id"));
    }

    [Fact]
    public void The_stored_type_survives_and_another_type_reads_as_the_same_number_or_the_default()
    {
        using var second = Relaunch(s =>
        {
            s.SetInt("WheelTransform", 3);
            s.SetFloat("Carro1", 1f);
            s.SetString("NomePlayer", "Ana");
            // Set and deleted before the flush, so the second store must not know the key at all.
            s.SetFloat("Apagada", 5f);
            s.DeleteKey("Apagada");
        });
        Assert.True(second.HasKey("WheelTransform"));
        Assert.Equal(3, second.GetInt("WheelTransform"));
        // A stored int asked for as a float is converted: 3 gives 3f and not the fallback 7.5f.
        // The float 1f read as an int gives 1 in the same way.
        Assert.Equal(3f, second.GetFloat("WheelTransform", 7.5f));
        // Numbers and strings are not converted into each other. The int 3 read as a string gives
        // "d", and "Ana" read as an int gives -3.
        Assert.Equal("d", second.GetString("WheelTransform", "d"));
        Assert.Equal(1, second.GetInt("Carro1", -2));
        Assert.Equal(-3, second.GetInt("NomePlayer", -3));
        Assert.False(second.HasKey("Apagada"));
    }

    [Fact]
    public void The_file_has_the_documented_layout()
    {
        using (var s = Open())
        {
            s.SetFloat("Dinheiro", 1200f);
            s.SetInt("WheelTransform", 0);
            s.SetString("NomePlayer", "Ana");
            s.FlushNow();
        }
        var text = File.ReadAllText(_dir.File("prefs.json"));
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("format").GetInt32());
        var e = doc.RootElement.GetProperty("entries");
        Assert.Equal("float", e.GetProperty("Dinheiro").GetProperty("type").GetString());
        // The raw text is compared because a parsed number would not tell 1200.0 from 1200.
        Assert.Equal("1200.0", e.GetProperty("Dinheiro").GetProperty("value").GetRawText());
        Assert.Equal("int", e.GetProperty("WheelTransform").GetProperty("type").GetString());
        Assert.Equal(0, e.GetProperty("WheelTransform").GetProperty("value").GetInt32());
        Assert.Equal("Ana", e.GetProperty("NomePlayer").GetProperty("value").GetString());
        // Pins the spacing and the one-line form of an entry, which the parsed document above
        // cannot show.
        Assert.Contains("\"Dinheiro\": { \"type\": \"float\", \"value\": 1200.0 }", text);
    }

    [Fact]
    public void A_hand_written_file_reads_as_32_bit_floats()
    {
        // Floats may be written by hand with or without a decimal point, as -400 and 1200.0 show.
        // 16777217 is valid too and rounds to 16777216 on reading, without a log line.
        File.WriteAllText(_dir.File("prefs.json"), """
            { "format": 1, "entries": {
                "a": { "type": "float", "value": 0.1 },
                "b": { "type": "float", "value": -400 },
                "c": { "type": "float", "value": 16777217 },
                "d": { "type": "float", "value": 3.4028235E+38 },
                "e": { "type": "float", "value": 1200.0 },
                "f": { "type": "int", "value": -5 } } }
            """);
        using var s = Open();
        Assert.Equal(0.1f, s.GetFloat("a"));
        Assert.Equal(-400f, s.GetFloat("b"));
        Assert.Equal(16777216f, s.GetFloat("c"));
        Assert.Equal(float.MaxValue, s.GetFloat("d"));
        Assert.Equal(1200f, s.GetFloat("e"));
        Assert.Equal(-5, s.GetInt("f"));
        Assert.Empty(PrefsLines);
    }

    [Fact]
    public void Each_flush_keeps_the_previous_file_as_the_backup()
    {
        using var s = Open();
        s.SetFloat("Dinheiro", 1f);
        s.FlushNow();
        // The first flush finds no earlier live file, so there is nothing to keep as a backup yet.
        Assert.False(File.Exists(_dir.File("prefs.json.bak")));
        s.SetFloat("Dinheiro", 2f);
        s.FlushNow();
        s.SetFloat("Dinheiro", 3f);
        s.FlushNow();
        Assert.Contains("3.0", File.ReadAllText(_dir.File("prefs.json")));
        Assert.Contains("2.0", File.ReadAllText(_dir.File("prefs.json.bak")));
        // After three flushes the live file holds 3 and the backup 2, and the record with 1 is
        // gone. The full listing also shows that no temporary file stays behind.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, _dir.Names());
    }

    // Each case damages the live file after two good flushes (live = 2, backup = 1).
    private static byte[] Damage(string what, byte[] good) => what switch
    {
        "truncated" => good[..(good.Length / 2)],
        "empty" => Array.Empty<byte>(),
        "not JSON" => Encoding.UTF8.GetBytes("Dinheiro=2\n"),
        "JSON but no record" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        "no format" => Encoding.UTF8.GetBytes("""{ "entries": { } }"""),
        "wrong type" => Encoding.UTF8.GetBytes("""{ "format": 1, "entries": { "Dinheiro": { "type": "float", "value": "muito" } } }"""),
        "int out of range" => Encoding.UTF8.GetBytes("""{ "format": 1, "entries": { "id": { "type": "int", "value": 3000000000 } } }"""),
        "float out of range" => Encoding.UTF8.GetBytes("""{ "format": 1, "entries": { "Dinheiro": { "type": "float", "value": 1e39 } } }"""),
        "unknown type" => Encoding.UTF8.GetBytes("""{ "format": 1, "entries": { "Dinheiro": { "type": "double", "value": 2 } } }"""),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("not JSON")]
    [InlineData("JSON but no record")]
    [InlineData("no format")]
    [InlineData("wrong type")]
    [InlineData("int out of range")]
    [InlineData("float out of range")]
    [InlineData("unknown type")]
    public void A_bad_file_is_set_aside_and_the_backup_loaded(string what)
    {
        using (var s = Open())
        {
            s.SetFloat("Dinheiro", 1f);
            s.SetString("NomePlayer", "Ana");
            s.FlushNow();
            s.SetFloat("Dinheiro", 2f);
            s.FlushNow();
        }
        // The first store is disposed before the damage is done, so it does not write over the
        // damaged bytes.
        var bad = Damage(what, File.ReadAllBytes(_dir.File("prefs.json")));
        File.WriteAllBytes(_dir.File("prefs.json"), bad);

        using var second = Open();
        // The live file held 2 before the damage, so reading 1 proves that the value came from the
        // backup.
        Assert.Equal(1f, second.GetFloat("Dinheiro"));
        Assert.Equal("Ana", second.GetString("NomePlayer"));
        // One line has to tell both things, the file set aside and the backup loaded, so that a
        // single fault gives a single message.
        var line = Assert.Single(PrefsLines);
        Assert.Contains("set aside as prefs.json.bad-", line);
        Assert.Contains("loaded prefs.json.bak", line);
        var aside = Assert.Single(_dir.Names(), n => n.StartsWith("prefs.json.bad-", StringComparison.Ordinal));
        // The damaged file is kept byte for byte under its new name, even when it is empty.
        Assert.Equal(bad, File.ReadAllBytes(_dir.File(aside)));
        // Loading the backup does not recreate the live file. The name stays free until the next
        // flush.
        Assert.False(File.Exists(_dir.File("prefs.json")), what);

        // The next flush writes a good live file and leaves the backup as it was.
        second.SetFloat("Dinheiro", 5f);
        second.FlushNow();
        using var third = Open();
        Assert.Equal(5f, third.GetFloat("Dinheiro"));
        // Still the one line from the second open: the third store found a good live file and had
        // nothing to report.
        Assert.Single(PrefsLines);
    }

    [Fact]
    public void With_both_files_bad_both_are_set_aside_and_the_game_starts_from_defaults()
    {
        // Cut off in the middle of the object, and the backup is no JSON either, so neither file
        // can supply a record.
        File.WriteAllText(_dir.File("prefs.json"), "{ \"format\": 1, \"entries\": ");
        File.WriteAllText(_dir.File("prefs.json.bak"), "not json");
        using var s = Open();
        Assert.False(s.HasKey("Dinheiro"));
        // Two files are set aside but only one line is logged, naming the outcome for both.
        var line = Assert.Single(PrefsLines);
        Assert.Contains("starting from defaults", line);
        Assert.Equal(2, _dir.Names().Count(n => n.Contains(".bad-", StringComparison.Ordinal)));
        s.SetFloat("Dinheiro", 4f);
        s.FlushNow();
        using var second = Open();
        Assert.Equal(4f, second.GetFloat("Dinheiro"));
    }

    [Fact]
    public void A_missing_live_file_with_a_backup_loads_the_backup()
    {
        File.WriteAllText(_dir.File("prefs.json.bak"), """{ "format": 1, "entries": { "Dinheiro": { "type": "float", "value": 9.5 } } }""");
        using var s = Open();
        Assert.Equal(9.5f, s.GetFloat("Dinheiro"));
        // A missing live file next to a backup is not treated as a first launch: the backup is
        // read and the log says so.
        Assert.Contains("loaded prefs.json.bak", Assert.Single(PrefsLines));
    }

    [Fact]
    public void After_loading_the_backup_the_next_flush_writes_a_live_file_even_with_the_same_record()
    {
        const string good = """{ "format": 1, "entries": { "Dinheiro": { "type": "float", "value": 9.5 } } }""";
        File.WriteAllText(_dir.File("prefs.json"), "{");
        File.WriteAllText(_dir.File("prefs.json.bak"), good);
        using var s = Open();
        // Changing the value to 1 and back to 9.5 makes the record equal to the one loaded. A
        // store that skipped the write because nothing differs would leave the folder without a
        // live file.
        s.SetFloat("Dinheiro", 1f);
        s.SetFloat("Dinheiro", 9.5f);
        s.FlushNow();
        Assert.Contains("9.5", File.ReadAllText(_dir.File("prefs.json")));
        // With the bad live file already set aside, the flush has nothing to move over the backup,
        // so its text must be exactly as it was.
        Assert.Equal(good, File.ReadAllText(_dir.File("prefs.json.bak")));
    }

    [Fact]
    public void A_file_of_a_newer_format_is_never_overwritten()
    {
        const string newer = """{ "format": 2, "entries": { "Dinheiro": { "kind": "money", "value": 77 } } }""";
        File.WriteAllText(_dir.File("prefs.json"), newer);
        using (var s = Open())
        {
            // Nothing is taken from a record of format 2, even though it has a key of the same
            // name.
            Assert.False(s.HasKey("Dinheiro"));
            s.SetFloat("Dinheiro", 1f);
            // Both ways of asking for a flush are tried. Neither may touch the file, while the
            // values set here still read back from memory for as long as the store lives.
            s.RequestFlush(immediate: true);
            s.FlushNow();
            s.SetFloat("Dinheiro", 2f);
            s.FlushNow();
            Assert.Equal(2f, s.GetFloat("Dinheiro"));
        }
        Assert.Equal(newer, File.ReadAllText(_dir.File("prefs.json")));
        // The newer file is neither set aside nor backed up, so it remains the only file in the
        // folder.
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
        Assert.Contains("newer", Assert.Single(PrefsLines));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_store_in_memory_and_says_so_once()
    {
        // A path under a plain file cannot become a folder, whoever runs the test.
        File.WriteAllText(_dir.File("plain"), "");
        var dataDir = Path.Combine(_dir.File("plain"), "rodovia");
        using var s = PreferenceStore.Open(dataDir, _log);
        s.SetFloat("Dinheiro", 3f);
        s.FlushNow();
        s.SetFloat("Dinheiro", 4f);
        s.FlushNow();
        Assert.Equal(4f, s.GetFloat("Dinheiro"));
        // Two flushes were tried on the unusable folder, yet there is only one message, and the
        // latest value 4 is still served.
        Assert.Contains("keeping the record in memory", Assert.Single(PrefsLines));
    }

    [Fact]
    public void A_folder_that_stops_being_writable_is_said_once_and_the_record_written_when_it_works_again()
    {
        using var s = Open();
        s.SetFloat("Dinheiro", 1f);
        s.FlushNow();
        // The backup's name taken by a folder makes every write fail, as a full or read-only disk would.
        File.Delete(_dir.File("prefs.json.bak"));
        // After a single flush there is no backup file yet, and File.Delete does nothing for a
        // missing file, so the folder can take the name.
        Directory.CreateDirectory(_dir.File("prefs.json.bak"));
        s.SetFloat("Dinheiro", 2f);
        s.FlushNow();
        s.SetFloat("Dinheiro", 3f);
        s.FlushNow();
        // A failed write must leave the store dirty. The FlushNow after the folder is removed has
        // no new setter before it, so this is what makes it write the 3.
        Assert.True(s.IsDirty);
        Assert.Contains("keeping the record in memory", Assert.Single(PrefsLines));
        // The failed flushes must not harm the last good live file, which still holds the 1 from
        // the first flush.
        Assert.Contains("1.0", File.ReadAllText(_dir.File("prefs.json")));

        Directory.Delete(_dir.File("prefs.json.bak"));
        s.FlushNow();
        Assert.False(s.IsDirty);
        using var second = Open();
        Assert.Equal(3f, second.GetFloat("Dinheiro"));
        // The two failed flushes gave one line, and one more has been added since writing works
        // again.
        Assert.Equal(2, PrefsLines.Length);
    }

    [Fact]
    public void A_dirty_store_reaches_the_file_in_the_background()
    {
        using var s = Open();
        s.SetFloat("Dinheiro", 10f);
        // No flush is asked for here, so only the background one can bring 10.0 into the file. The
        // five seconds leave a slow machine plenty of room.
        Assert.True(WaitFor(() => FileHas("10.0"), TimeSpan.FromSeconds(5)), "the once-a-second flush did not come");
        Assert.False(s.IsDirty);

        // An immediate request (a scene change) does not wait for the pacing.
        s.SetFloat("Dinheiro", 11f);
        s.RequestFlush(immediate: true);
        Assert.True(WaitFor(() => FileHas("11.0"), TimeSpan.FromSeconds(5)), "the immediate flush did not come");
    }

    [Fact]
    public void A_flush_waits_for_the_batch_under_way_so_the_file_never_holds_half_of_it()
    {
        using var s = Open();
        // The batch belongs to the thread that begins it: others have to wait for EndBatch, while
        // this thread can go on setting values.
        s.BeginBatch();
        s.SetFloat("Dinheiro", -500f);
        // Another thread's flush (the background one) cannot take its snapshot in the middle of the batch...
        var flush = Task.Run(() => s.Flush());
        // Here the wait is expected to run out. If the task finished within the 200 ms, it would
        // have written -500 without Carro2.
        Assert.False(flush.Wait(TimeSpan.FromMilliseconds(200)), "a flush ran inside a batch");
        s.SetFloat("Carro2", 1f);
        s.EndBatch();
        // ...and takes it as soon as the batch ends, with both writes.
        Assert.True(flush.Wait(TimeSpan.FromSeconds(5)));
        Assert.True(FileHas("-500.0") && FileHas("\"Carro2\""));

        // Asked for inside a batch by the thread holding it, a flush waits for the batch's end instead of deadlocking.
        s.BeginBatch();
        s.SetFloat("Dinheiro", 7f);
        s.FlushNow();
        // FlushNow returned without writing because this thread holds the batch. EndBatch then
        // does the postponed flush before it returns, so the check after it needs no WaitFor.
        Assert.False(FileHas("7.0"));
        s.EndBatch();
        Assert.True(FileHas("7.0"));
    }

    [Fact]
    public void An_in_memory_store_touches_no_file()
    {
        var s = PreferenceStore.InMemory(_log);
        s.SetFloat("Dinheiro", 1f);
        s.RequestFlush(immediate: true);
        s.FlushNow();
        Assert.Null(s.FilePath);
        Assert.Empty(_dir.Names());
        Assert.Equal(1f, s.GetFloat("Dinheiro"));
    }

    /// <summary>
    /// A read can meet the file while it is missing or being replaced by the background flush. The
    /// resulting IOException counts as "not there yet", so WaitFor simply asks again.
    /// </summary>
    private bool FileHas(string fragment)
    {
        try { return File.ReadAllText(_dir.File("prefs.json")).Contains(fragment, StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Asks about every 20 ms until the condition holds or the time is up. The last call after the
    /// loop catches a condition that came true during the final sleep, and it means the condition
    /// is asked at least once even with a zero timeout.
    /// </summary>
    internal static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }
}
