using System.Globalization;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Device;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Storage;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;
using Rodovia.Scenes;
using Rodovia.Shell;

namespace Rodovia;

/// <summary>What the command line asks for.</summary>
public sealed record GameOptions
{
    public string Scene { get; init; } = GameScenes.First;
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public float FixedDelta { get; init; } = 1f / 60f;
    public string DataDir { get; init; } = GameApp.DefaultDataDir();
    /// <summary>Where rodovia.log goes; null: the data folder.</summary>
    public string? LogDir { get; init; }
    /// <summary>Whether a record in the folder of earlier versions moves into the data folder (the default folder only).</summary>
    public bool MoveOldRecord { get; init; }
    public string? Script { get; init; }
    public string? Screenshot { get; init; }
    public string? Dump { get; init; }
    public string? Culture { get; init; }
    public int Seed { get; init; }
    public bool Offline { get; init; }
    public bool CheckContent { get; init; }
    public string? AudioOut { get; init; }

    /// <summary>The language asked for with --lang; null follows the kept choice, else the system's.</summary>
    public string? Language { get; init; }

    /// <summary>The window's frame cap, 0 for none; null leaves it to the game.</summary>
    public int? MaxFps { get; init; }

    /// <summary>Whether the bus drives its route by itself, and after how many trips the game ends (0: never).</summary>
    public bool Autopilot { get; init; }
    public int AutopilotTrips { get; init; }
}

/// <summary>Builds the engine with the game's services and scenes, and runs it on a host.</summary>
public static class GameApp
{
    public static string DefaultDataDir() => DataFolders.Data();

    /// <summary>
    /// The user's culture; a machine with no locale set (the invariant culture, whose currency sign is "¤")
    /// gets the game's home culture instead, so money still reads as money.
    /// </summary>
    public static CultureInfo UserCulture(CultureInfo? current = null)
    {
        current ??= CultureInfo.CurrentCulture;
        return current.Equals(CultureInfo.InvariantCulture) ? CultureInfo.GetCultureInfo(HomeCulture) : current;
    }

    public const string HomeCulture = "pt-BR";

    public static string ConfigPath => Path.Combine(AppContext.BaseDirectory, "config", "build.json");

    /// <summary>Makes an engine with the game's services and every scene registered; nothing is built yet.</summary>
    public static Engine CreateEngine(GameOptions o, Log log)
    {
        // The content first: a broken file stops here, before the data folder is opened.
        _ = Rodovia.Content.GameContent.Default;
        var config = File.Exists(ConfigPath) ? BuildConfig.Load(ConfigPath) : new BuildConfig();
        var prefs = PreferenceStore.Open(o.DataDir, log);
        var device = new DeviceServices(log, config) { Opener = new SystemAddressOpener(log) };
        if (o.Offline) device.ReachabilityOverride = NetworkReachability.NotReachable;
        device.Culture = o.Culture != null ? CultureInfo.GetCultureInfo(o.Culture) : UserCulture();
        CultureInfo.CurrentCulture = device.Culture;
        var engine = new Engine(new EngineOptions { Log = log, Prefs = prefs, Device = device, Config = config, Seed = o.Seed });
        SettingsApply.Attach(engine, SettingsFile.Open(o.DataDir, log));
        var ui = UiSystem.Install(engine);
        // The arrows drive the bus: they move the buttons' focus only where nothing drives, or while paused.
        ui.Navigation.Enabled = () => engine.Paused || engine.FindWithTag("Player") == null;
        GameScenes.RegisterAll(engine);
        return engine;
    }

    /// <summary>The WAV file of --audio-out, opened before the game starts; null with a one-line error when it cannot be written.</summary>
    private static AudioOutput? OpenAudioOut(GameOptions o, Engine engine)
    {
        if (o.AudioOut == null) return null;
        try
        {
            return AudioOutput.Attach(engine, new WavWriter(o.AudioOut));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"rodovia: --audio-out {CommandLineChecks.Quote(o.AudioOut)}: {CommandLineChecks.OneLine(e.Message)}");
            return null;
        }
    }

    /// <summary>Another game holds the data folder: one line, the message in a window too, and nothing touched.</summary>
    private static int FolderInUse(GameOptions o)
    {
        var message = Texts.Format("hardening.folderInUse", o.DataDir);
        Console.Error.WriteLine("rodovia: " + message);
        if (!o.Headless) MessageWindow.Show(message);
        return 1;
    }

    /// <summary>The language a run starts in until the settings are read: --lang, else the system's.</summary>
    public static string StartLanguage(GameOptions o) => Texts.Choose(o.Language, null, CultureInfo.CurrentUICulture);

    /// <summary>Runs the game; returns the process exit code. <paramref name="prepare"/> may add to the engine before the first scene (tests).</summary>
    public static int Run(GameOptions o, Log log, Action<Engine>? prepare = null)
    {
        Texts.Log = log;
        Texts.SetLanguage(StartLanguage(o));
        // First of all, so a signal at any later moment ends the run through the flush.
        using var signals = QuitSignals.Register();
        // Before the data folder is touched: the window library cannot fail gracefully without a display.
        if (!o.Headless && DisplayProbe.Check() is var problem && problem != DisplayProblem.None)
            return NoWindow(problem);
        using var folderLock = DataFolderLock.TryAcquire(o.DataDir, out var lockProblem);
        if (folderLock == null) return FolderInUse(o);
        using var logFile = LogFile.Attach(log, o.LogDir ?? o.DataDir);
        if (lockProblem.Length > 0) log.Info("prefs", lockProblem + "; a second game on this folder would not be stopped");
        if (o.MoveOldRecord) DataFolders.MoveOldRecord(DataFolders.OldData(), o.DataDir, log);
        Engine engine;
        try { engine = CreateEngine(o, log); }
        catch (Rodovia.Content.ContentException e)
        {
            // A broken route or bus file: the game does not start; each fault is named (--check-content lists them too).
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("rodovia: the content has faults; the game cannot start");
            return 2;
        }
        // The way Escape goes: the device's quit, which the engine carries out at the end of the frame.
        signals.OnQuit = signal =>
        {
            log.Info("rodovia", signal + ": quitting");
            engine.Device.Quit();
        };
        SettingsApply.ApplyLanguage(engine.Settings!, commandLine: o.Language);
        Rodovia.Game.TripBook.Attach(engine, o.DataDir, log);
        Rodovia.Game.Autopiloto.Ligado = o.Autopilot;
        Rodovia.Game.Autopiloto.ViagensParaSair = o.AutopilotTrips;
        // Disposing stops the background flushing after a last flush, whichever way the run ends.
        using var prefs = engine.Prefs;
        using var crash = CrashReport.Install(log, o.DataDir, engine.Prefs);
        prepare?.Invoke(engine);
        try { return RunEngine(o, log, engine); }
        catch (Exception e)
        {
            // A player who started the game from a desktop menu has no terminal: the line shows in a window too.
            if (crash.GameStopped(e, "the frame thread") is { } told && !o.Headless) MessageWindow.Show(told);
            return 1;
        }
    }

    private static int NoWindow(DisplayProblem problem)
    {
        Console.Error.WriteLine(Texts.Format("startup.noDisplay." + problem, Environment.GetEnvironmentVariable("DISPLAY")));
        return 1;
    }

    private static int RunEngine(GameOptions o, Log log, Engine engine)
    {
        if (!engine.Scenes.Contains(o.Scene))
        {
            Console.Error.WriteLine($"rodovia: unknown scene {CommandLineChecks.Quote(o.Scene)} (scenes: {string.Join(", ", engine.Scenes.Names)})");
            return 2;
        }
        Scenario? scenario = null;
        if (o.Script != null)
        {
            var unreadable = CommandLineChecks.Script(o.Script, out var text);
            if (unreadable != null)
            {
                Console.Error.WriteLine("rodovia: " + unreadable);
                return 2;
            }
            try { scenario = Scenario.Parse(text); }
            catch (ScenarioFormatException e)
            {
                Console.Error.WriteLine("rodovia: " + CommandLineChecks.OneLine(e.Message));
                return 2;
            }
            scenario.Attach(engine);
        }

        using var audio = OpenAudioOut(o, engine);
        if (o.AudioOut != null && audio == null) return 2;

        engine.LoadSceneNow(o.Scene);
        if (o.Headless)
        {
            if (o.Screenshot != null) log.Info("rodovia", "--screenshot needs the window; no screenshot in the headless host");
            new HeadlessHost(engine, o.FixedDelta) { Audio = audio }.Run(o.Frames);
        }
        else
        {
            WindowHost host;
            try { host = new WindowHost(engine, audio: audio); }
            catch (WindowUnavailableException e)
            {
                log.Line("window: " + e.Message);
                return NoWindow(e.Problem);
            }
            host.MaxFps = o.MaxFps;
            using (host) host.Run(o.Frames, o.Screenshot);
        }

        engine.Prefs.FlushNow();
        if (engine.Settings is { } settings)
        {
            // The window's size and full screen are remembered as the game ends.
            SettingsApply.Capture(engine, settings.Current);
            settings.SaveNow();
        }
        Rodovia.Game.TripBook.Of(engine).Flush();
        if (o.Dump != null)
        {
            using var f = File.Create(o.Dump);
            SceneDump.Write(engine, f);
        }
        if (scenario is { Failures.Count: > 0 }) return 1;
        return engine.HandlerErrors > 0 ? 1 : 0;
    }
}
