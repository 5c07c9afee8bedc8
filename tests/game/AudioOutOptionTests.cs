namespace Rodovia.Tests.Game;

/// <summary>--audio-out: a path that cannot take the file ends the run before it starts, with one line and exit code 2.</summary>
public class AudioOutOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rodovia-audio-out").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("missing/drive.wav")]   // a folder that does not exist
    [InlineData(".")]                   // a folder, not a file
    [InlineData("")]                    // no name at all
    public void A_wav_path_that_cannot_be_written_is_refused_before_the_game_starts(string relative)
    {
        string path = relative.Length == 0 ? "" : Path.Combine(_dir, relative);
        var args = new[] { "--headless", "--frames", "2", "--data-dir", Path.Combine(_dir, "data"), "--audio-out", path };
        Assert.Null(CommandLine.Parse(args, out var error, out _));
        Assert.Contains("--audio-out", error);
        Assert.DoesNotContain('\n', error);
        Assert.Equal(2, CommandLine.Run(args));
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "nothing was started");
    }
}
