/*
 * Feeds the command line paths, numbers and text at and beyond what it takes, and reads back the
 * error it gives. A refused path or number goes through twice: to Parse for the message, then to
 * Run for exit code 2. xUnit builds a new instance for each case and disposes it afterwards, so no
 * case sees the files of another.
 */
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Game;

/// <summary>Paths and numbers the command line refuses before the game starts, each with one line and exit code 2.</summary>
public class CommandLineChecksTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    // {dir} is a fresh folder that exists; {big} a 2 MB file; {fifo} a named pipe.
    [Theory]
    [InlineData("--dump", "{dir}/missing/out.json", "does not exist")]
    [InlineData("--dump", "{dir}", "is a folder")]
    [InlineData("--screenshot", "{dir}/missing/x.png", "does not exist")]
    [InlineData("--screenshot", "{dir}", "is a folder")]
    [InlineData("--data-dir", "", "needs a folder")]
    [InlineData("--data-dir", "{big}", "is a file")]
    [InlineData("--script", "/dev/zero", "a device")]
    [InlineData("--script", "{dir}", "a folder")]
    [InlineData("--script", "{fifo}", "a named pipe")]
    [InlineData("--script", "{big}", "over the limit")]
    [InlineData("--fixed-delta", "1e-30", "between")]
    [InlineData("--fixed-delta", "0.5", "between")]
    [InlineData("--fixed-delta", "-0.01", "between")]
    public void A_bad_path_or_value_ends_in_one_line_before_the_game_starts(string option, string value, string said)
    {
        var big = _dir.File("big.txt");
        File.WriteAllBytes(big, new byte[2 * 1024 * 1024]);
        var fifo = _dir.File("pipe");
        HostileFileTests.MakeFifo(fifo);
        var data = _dir.File("data");
        value = value.Replace("{dir}", _dir.Path).Replace("{big}", big).Replace("{fifo}", fifo);
        // The --data-dir cases bring that option themselves. The others get a data folder inside
        // the temporary one, and its absence at the end shows that the run stopped early.
        string[] args = option == "--data-dir" ? ["--headless", "--frames", "1", option, value] : ["--headless", "--frames", "1", "--data-dir", data, option, value];

        var o = CommandLine.Parse(args, out var error, out _);
        Assert.Null(o);
        Assert.Contains(said, error);
        Assert.DoesNotContain('\n', error);
        Assert.Equal(2, CommandLine.Run(args));
        // Refused before anything started: the data folder was never made.
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// Together with the refusals above, these cases bracket the limits: the lower one lies between
    /// 1e-30 and 0.0001, the upper one between 0.3333 and 0.5. The dump file need not exist yet,
    /// only its folder.
    /// </summary>
    [Theory]
    [InlineData("--fixed-delta", "0.0001")]
    [InlineData("--fixed-delta", "0.3333")]
    [InlineData("--dump", "{dir}/out.json")]
    public void Values_at_the_edges_are_taken(string option, string value)
    {
        var o = CommandLine.Parse([option, value.Replace("{dir}", _dir.Path)], out var error, out _);
        Assert.True(o != null, error);
    }

    [Theory]
    [InlineData("Nowhere\n\u001b[31mred", "'Nowhere\\n\\u001b[31mred'")]
    [InlineData("abc\u202Edef", "'abc\\u202edef'")]
    [InlineData("tab\there", "'tab\\there'")]
    public void An_error_line_escapes_what_it_quotes(string input, string quoted)
    {
        // A newline comes back as a backslash and an n, so quoted input cannot split the one-line
        // message.
        Assert.Equal(quoted, CommandLineChecks.Quote(input));
        Assert.False(CommandLine.Parse(["--culture", input], out var error, out _) != null);
        Assert.Contains(quoted, error);
    }

    [Fact]
    public void An_error_line_quotes_at_most_200_characters_of_its_input()
    {
        var input = new string('a', 5000);
        // Of 5000 letters 200 remain, and with the dots and quotes that makes 205 characters; the
        // bound of 300 leaves the message around them fewer than 95.
        Assert.Equal("'" + new string('a', 200) + "...'", CommandLineChecks.Quote(input));
        Assert.Null(CommandLine.Parse(["--culture", input], out var error, out _));
        Assert.True(error.Length < 300, error);
        Assert.Null(CommandLine.Parse(["--" + input], out error, out _));
        Assert.True(error.Length < 300, error);
    }
}
