/*
 * Checks which folder each XDG variable leads to, and how a record is moved from an old folder to
 * a new one. The folder cases pass in a made-up environment lookup, so the machine's own variables
 * play no part. The move case builds a real record with the store in a temporary folder, moves it,
 * reopens it in the new place and then tries a second move.
 */
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Platform.Storage;

/// <summary>Where the record and the log go by default, and the one-time move from the old place.</summary>
public class DataFoldersTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    // XDG value (null: unset), and the folder it gives under HOME=/home/ana.
    [Theory]
    [InlineData("XDG_DATA_HOME", null, "/home/ana/.local/share/rodovia")]
    [InlineData("XDG_DATA_HOME", "", "/home/ana/.local/share/rodovia")]
    [InlineData("XDG_DATA_HOME", "relative/data", "/home/ana/.local/share/rodovia")]
    [InlineData("XDG_DATA_HOME", "/srv/data", "/srv/data/rodovia")]
    [InlineData("XDG_STATE_HOME", null, "/home/ana/.local/state/rodovia")]
    [InlineData("XDG_STATE_HOME", "./state", "/home/ana/.local/state/rodovia")]
    [InlineData("XDG_STATE_HOME", "/srv/state", "/srv/state/rodovia")]
    [InlineData("XDG_CONFIG_HOME", "cfg", "/home/ana/.config/rodovia")]
    [InlineData("XDG_CONFIG_HOME", "/etc/ana", "/etc/ana/rodovia")]
    public void Relative_xdg_folders_are_ignored(string variable, string? value, string expected)
    {
        // Only HOME and the variable under test have values; any other name reads as unset.
        string? Env(string name) => name == "HOME" ? "/home/ana" : name == variable ? value : null;
        var got = variable switch
        {
            "XDG_DATA_HOME" => DataFolders.Data(Env),
            "XDG_STATE_HOME" => DataFolders.State(Env),
            _ => DataFolders.OldData(Env),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_record_in_the_old_place_moves_once_with_one_line()
    {
        var log = new Log(toStandardError: false);
        var lines = new LogCapture(log);
        var old = _dir.File("config/rodovia");
        var now = _dir.File("share/rodovia");
        Directory.CreateDirectory(old);
        using (var s = PreferenceStore.Open(old, log))
        {
            // Two saves with different values leave a backup beside the live file, so the move has
            // both to carry.
            s.SetFloat("Dinheiro", 1f);
            s.FlushNow();
            s.SetFloat("Dinheiro", 1200f);
            s.FlushNow();
        }
        // The log shares the old folder but is no part of the record, so it must stay behind.
        File.WriteAllText(Path.Combine(old, LogFile.FileName), "old log\n");

        Assert.True(DataFolders.MoveOldRecord(old, now, log));
        // Directory listings come in no promised order, hence the sorting. The test never creates
        // the new folder itself; the move has to.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFiles(now).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { LogFile.FileName }, Directory.GetFiles(old).Select(Path.GetFileName));
        using (var moved = PreferenceStore.Open(now, log)) Assert.Equal(1200f, moved.GetFloat("Dinheiro"));
        // The single line also shows that opening and saving the stores logged nothing.
        Assert.Contains($"moved the record from {old} to {now}", Assert.Single(lines.Lines));

        // Once: a record in the new place is never replaced by one that turns up in the old place again.
        File.WriteAllText(Path.Combine(old, "prefs.json"), "{}");
        // The refusal is silent: the count of logged lines stays at one.
        Assert.False(DataFolders.MoveOldRecord(old, now, log));
        Assert.Single(lines.Lines);
    }
}
