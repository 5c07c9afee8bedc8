/*
 * Checks what the player is told before a window opens, and how the starting language is chosen.
 * The display, help and version cases run the game's executable as a child and judge its exit code
 * and output; the language cases call the parser and the chooser directly. The display cases
 * change the environment of the child alone, and expect an empty data folder afterwards as proof
 * that the game gave up before writing there.
 */
using System.Net;
using System.Net.Sockets;
using Rodovia.Shell;
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Game;

/// <summary>What the game says before it ever opens a window: no display, --help, --version, --lang.</summary>
public class StartupTests
{
    /// <summary>A TCP port nothing listens on: taken from the system, then let go.</summary>
    private static int ClosedPort()
    {
        // Port 0 asks the system for a free port, whose number is known only once the listener has
        // started.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static TheoryData<string?, string, string> NoDisplays() => new()
    {
        { null, "en", "DISPLAY is not set" },
        { "", "pt", "DISPLAY não está definido" },
        { "127.0.0.1:" + (ClosedPort() - 6000), "en", "does not take the window" },
        { "127.0.0.1:" + (ClosedPort() - 6000), "pt", "não aceita a janela" },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_usable_display_the_game_ends_with_one_line_naming_headless(string? display, string lang, string why)
    {
        using var dir = new TempFolder();
        var info = ChildProcess.Game("--lang", lang, "--frames", "5", "--data-dir", dir.Path);
        // The child inherits the environment of the tests, where a Wayland display could stand in
        // for the one being tried.
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        var (code, stdout, stderr) = ChildProcess.RunToEnd(info, TimeSpan.FromSeconds(60));
        Assert.True(code == 1, $"exit {code}: {stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
        Assert.Contains(why, line);
        Assert.Equal("", stdout);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void A_display_that_takes_the_connection_and_never_answers_is_given_up()
    {
        // A listener that accepts and says nothing: the X handshake waits for an answer that never comes. The
        // game asks in a process of its own, so no X client library runs inside the tests.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        // No code here accepts: the system completes the connection from the backlog, and the game
        // is left waiting for bytes that nobody sends.
        silent.Start(4);
        try
        {
            using var dir = new TempFolder();
            var info = ChildProcess.Game("--lang", "en", "--frames", "5", "--data-dir", dir.Path);
            info.Environment["DISPLAY"] = "127.0.0.1:" + (((IPEndPoint)silent.LocalEndpoint).Port - 6000);
            // The game has to give up by itself within the 90 seconds, since RunToEnd kills a
            // child that takes longer and fails the test.
            var (code, _, stderr) = ChildProcess.RunToEnd(info, TimeSpan.FromSeconds(90));
            Assert.True(code == 1, $"exit {code}: {stderr}");
            Assert.Contains("does not answer; use --headless", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public void Help_lists_the_scenes_and_version_the_build()
    {
        var help = ChildProcess.RunToEnd(ChildProcess.Game("--help"), TimeSpan.FromSeconds(60));
        Assert.Equal(0, help.Code);
        // The names come from the game's own list, so a scene added there but absent from the help
        // fails here.
        foreach (var scene in Rodovia.Scenes.GameScenes.Names) Assert.Contains(scene, help.Out);
        Assert.Contains("--lang", help.Out);
        var version = ChildProcess.RunToEnd(ChildProcess.Game("--version"), TimeSpan.FromSeconds(60));
        Assert.Equal(0, version.Code);
        Assert.Equal(CrashReport.Version, version.Out.Trim());
        // The pattern has no end anchor, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Out);
    }

    /// <summary>
    /// EN-us is refused although en is taken elsewhere in these tests, so the code must match as
    /// written.
    /// </summary>
    [Theory]
    [InlineData("de")]
    [InlineData("")]
    [InlineData("EN-us")]
    public void An_unknown_language_is_refused_plainly(string lang)
    {
        Assert.Null(CommandLine.Parse(["--lang", lang], out var error, out _));
        Assert.Contains("--lang", error);
    }

    /// <summary>
    /// The first known language wins. With xx stored, which is unknown, the system's pt-PT decides
    /// and gives pt; fr-FR is neither language and ends in en.
    /// </summary>
    [Theory]
    [InlineData("en", null, "pt-BR", "en")]
    [InlineData(null, "en", "pt-BR", "en")]
    [InlineData(null, "xx", "pt-PT", "pt")]
    [InlineData(null, null, "pt-BR", "pt")]
    [InlineData(null, null, "fr-FR", "en")]
    [InlineData(null, null, "", "en")]
    public void A_run_starts_in_the_language_asked_for_else_the_kept_one_else_the_systems(string? commandLine, string? stored, string system, string expected) =>
        Assert.Equal(expected, Texts.Choose(commandLine, stored, System.Globalization.CultureInfo.GetCultureInfo(system)));
}
