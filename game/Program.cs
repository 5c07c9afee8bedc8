/*
 * Turns the arguments into a GameOptions and decides what the process does with it. Main passes
 * them to Run, which calls Parse and then either ends after help, checks the content files,
 * reports a bad option or hands over to GameApp.Run. Parse declares the options, lets
 * System.CommandLine read them, then applies the game's own checks one after another and stops at
 * the first fault. Its result and two out values tell Run which case it has, and the class keeps
 * no state between calls.
 */
using System.CommandLine;
using System.Globalization;
using Rodovia;
using Rodovia.Platform.Core;
using Rodovia.Scenes;
using Rodovia.Shell;

namespace Rodovia
{
    /// <summary>The command line: options, their checks, and the run.</summary>
    public static class CommandLine
    {
        public static int Main(string[] args) => Run(args);

        /// <summary>
        /// Returns the process exit code: 0 after help, 2 for bad options, otherwise what the
        /// content check or GameApp.Run returns. A null from Parse means either help or an error,
        /// so helpOnly has to be tested before the error is printed.
        /// </summary>
        public static int Run(string[] args)
        {
            var parsed = Parse(args, out var error, out var helpOnly);
            if (helpOnly) return 0;
            // The pattern does not match null, so a failed parse falls through to the error below.
            // The content check never reaches GameApp.Run, so it takes no data folder lock and
            // builds no engine.
            if (parsed is { CheckContent: true }) return CheckContent(Rodovia.Content.GameContent.DefaultFolder, Console.Out, Console.Error);
            if (parsed == null)
            {
                Console.Error.WriteLine("rodovia: " + error);
                return 2;
            }
            return GameApp.Run(parsed, new Log());
        }

        /// <summary>Checks every content file of the folder: 0 when all are sound, 2 with every fault listed one a line.</summary>
        public static int CheckContent(string folder, TextWriter output, TextWriter errors)
        {
            // Faults and their count go to the errors writer and only the success line to output,
            // so a caller can tell them apart by stream as well as by exit code.
            var faults = Rodovia.Content.GameContent.Check(folder);
            foreach (var f in faults) errors.WriteLine(f);
            if (faults.Count > 0)
            {
                errors.WriteLine($"rodovia: {faults.Count} fault{(faults.Count == 1 ? "" : "s")} in the content");
                return 2;
            }
            output.WriteLine("rodovia: the content is sound");
            return 0;
        }

        /// <summary>Parses the options; null with a one-line error when they are bad.</summary>
        public static GameOptions? Parse(string[] args, out string error, out bool helpOnly)
        {
            // Both out values are set up front, so each early return below only has to change the
            // one that matters.
            error = "";
            helpOnly = false;
            var scene = new Option<string>("--scene") { Description = "the first scene: " + string.Join(", ", GameScenes.Names) + " (default: " + GameScenes.First + ")" };
            var headless = new Option<bool>("--headless") { Description = "no window, a fixed frame delta" };
            // Numeric options are nullable so that one left out (null) differs from a given 0;
            // here 0 is a valid frame count.
            var frames = new Option<long?>("--frames") { Description = "quit after N frames, the store flushed" };
            var fixedDelta = new Option<float?>("--fixed-delta") { Description = "frame delta of the headless host in seconds (default 1/60)" };
            var dataDir = new Option<string>("--data-dir") { Description = "folder of prefs.json and rodovia.log" };
            var script = new Option<string>("--script") { Description = "a scenario of timed input" };
            var screenshot = new Option<string>("--screenshot") { Description = "a PNG of the last frame (window host)" };
            var dump = new Option<string>("--dump") { Description = "JSON of the scene at exit" };
            var culture = new Option<string>("--culture") { Description = "culture for number and currency formats" };
            var seed = new Option<int?>("--seed") { Description = "seed of everything random" };
            var offline = new Option<bool>("--offline") { Description = "the device reports no network" };
            var checkContent = new Option<bool>("--check-content") { Description = "check every route and bus file, list the faults, and exit (0: sound, 2: faults)" };
            var maxFps = new Option<int?>("--max-fps") { Description = "the window's frame cap (0: none; default: the game's own)" };
            var lang = new Option<string>("--lang") { Description = "language of the texts: " + string.Join(" or ", Texts.Languages) + " (default: the one chosen in the settings, else the system's)" };
            var root = new RootCommand("Rodovia: a bus-driving game")
            {
                scene, headless, frames, fixedDelta, dataDir, script, screenshot, dump, culture, seed, offline, maxFps, checkContent, lang,
            };
            var audioOut = new Option<string>("--audio-out") { Description = "mix the sound into a WAV file (44.1 kHz, 16-bit) at game-clock time instead of a sound device" };
            root.Options.Add(audioOut);
            // The arity lets the option stand without a number. Left out, the autopilot is off;
            // "--autopilot" alone gives on with 0 trips, which never ends the game; "--autopilot
            // 3" gives on with 3.
            var autopilot = new Option<int?>("--autopilot") { Description = "the bus drives its route by itself through the player's inputs; with a number, the game ends after that many trips", Arity = ArgumentArity.ZeroOrOne };
            root.Options.Add(autopilot);
            // Every option must have been added to root by now, or its name would be refused as
            // unrecognised.
            var result = root.Parse(args);
            if (result.Errors.Count > 0)
            {
                // Only the first parse error is reported, flattened to fit the one-line message
                // Run prints.
                error = CommandLineChecks.OneLine(result.Errors[0].Message);
                return null;
            }
            if (result.Action is not null && args.Any(a => a is "-h" or "--help" or "-?" or "--version"))
            {
                // The library prints the help or version text itself; helpOnly then makes Run end
                // with 0 instead of reporting an error.
                result.Invoke();
                helpOnly = true;
                return null;
            }

            var f = result.GetValue(frames);
            // A relational pattern is false for null, so an option left out passes this check and
            // the ranges below.
            if (f is < 0) { error = "--frames must be 0 or more"; return null; }
            var d = result.GetValue(fixedDelta);
            if (CommandLineChecks.FixedDelta(d) is { } badDelta) { error = badDelta; return null; }
            var mf = result.GetValue(maxFps);
            if (mf is < 0 or > 1000) { error = "--max-fps must be a number of frames a second from 0 (no cap) to 1000"; return null; }
            var c = result.GetValue(culture);
            if (c != null)
            {
                // Looked up only to test the name; the string itself is kept. GameApp.CreateEngine
                // looks it up again where CultureNotFoundException is not caught by its caller, so
                // a bad name has to stop here. With predefinedOnly, well-formed but invented names
                // are refused too.
                try { CultureInfo.GetCultureInfo(c, predefinedOnly: true); }
                catch (CultureNotFoundException) { error = $"unknown culture {CommandLineChecks.Quote(c)}"; return null; }
            }
            // Paths are tried in argument order and the first fault wins. The script is read here
            // only as a test; GameApp reads it again when it runs.
            if (PathProblem(result.GetValue(dataDir), result.GetValue(script), result.GetValue(screenshot), result.GetValue(dump), result.GetValue(audioOut)) is { } badPath)
            {
                error = badPath;
                return null;
            }
            var l = result.GetValue(lang);
            if (l != null && !Texts.IsLanguage(l)) { error = $"--lang must be {string.Join(" or ", Texts.Languages)}, not {CommandLineChecks.Quote(l)}"; return null; }
            var trips = result.GetValue(autopilot);
            // 0 is refused because AutopilotTrips uses it for "never ends", which is asked for by
            // leaving the number off.
            if (trips is < 1 or > 1000) { error = "--autopilot takes a number of trips from 1 to 1000, or none to drive on without end"; return null; }
            // Setting a property here replaces the record's own default even with null, so the
            // fallbacks for the delta, seed and trips are spelled out.
            var o = new GameOptions
            {
                Autopilot = result.GetResult(autopilot) != null,
                AutopilotTrips = trips ?? 0,
                Headless = result.GetValue(headless),
                Frames = f,
                FixedDelta = d ?? 1f / 60f,
                Script = result.GetValue(script),
                Screenshot = result.GetValue(screenshot),
                Dump = result.GetValue(dump),
                Culture = c,
                Seed = result.GetValue(seed) ?? 0,
                Offline = result.GetValue(offline),
                CheckContent = result.GetValue(checkContent),
                AudioOut = result.GetValue(audioOut),
                MaxFps = mf,
                Language = l,
            };
            // Scene keeps the record's default unless one is given. The name is not checked here:
            // GameApp compares it with the engine's registered scenes and returns 2 if it is
            // unknown.
            var s = result.GetValue(scene);
            if (s != null) o = o with { Scene = s };
            // With a folder given, LogDir stays null, which GameApp reads as the data folder, and
            // MoveOldRecord stays false, so no earlier record is moved into a folder the player
            // chose.
            var dd = result.GetValue(dataDir);
            // The log goes beside the record in a folder given; by default it goes where state belongs.
            o = dd != null ? o with { DataDir = Path.GetFullPath(dd) } : o with { LogDir = Platform.Storage.DataFolders.State(), MoveOldRecord = true };
            return o;
        }

        /// <summary>The first fault of the paths given, as one line; null when they are usable.</summary>
        private static string? PathProblem(string? dataDir, string? script, string? screenshot, string? dump, string? audioOut) =>
            (dataDir != null ? CommandLineChecks.DataDir(dataDir) : null)
            ?? (script != null ? CommandLineChecks.Script(script, out _) : null)
            ?? (screenshot != null ? CommandLineChecks.OutputFile("--screenshot", screenshot) : null)
            ?? (dump != null ? CommandLineChecks.OutputFile("--dump", dump) : null)
            ?? (audioOut != null ? CommandLineChecks.OutputFile("--audio-out", audioOut) : null);
    }
}
