using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Platform.Storage;

/// <summary>
/// The child of the crash test: writes a counter and values derived from it, flushes, reports the counter on
/// standard output, and again, until it is killed. Run as <c>dotnet exec Rodovia.Tests.dll prefs-crash-child DIR</c>.
/// </summary>
internal static class CrashChild
{
    public const string Mode = "prefs-crash-child";

    public static int Run(string dir)
    {
        using var store = PreferenceStore.Open(dir, new Log(toStandardError: true));
        for (int n = store.GetInt("n", -1) + 1; ; n++)
        {
            // One batch, as a frame is: the background flush must not catch it half written.
            store.BeginBatch();
            store.SetInt("n", n);
            store.SetFloat("f", n * 0.25f);
            store.SetString("s", "estado " + n);
            // The game's record is about thirty keys; a file of that size gives the kill something to interrupt.
            for (int k = 1; k <= 27; k++) store.SetFloat(Keys[k], n + k);
            store.EndBatch();
            store.FlushNow();
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    public static readonly string[] Keys = Enumerable.Range(0, 28).Select(k => "Chave" + k).ToArray();
}

/// <summary>Entry point of the test assembly: the modes that tests needing a process of their own start it in.</summary>
internal static class TestProgram
{
    /// <summary>Runs the game itself with the arguments that follow, as the executable would.</summary>
    public const string GameMode = "game";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == CrashChild.Mode) return CrashChild.Run(args[1]);
        if (args.Length >= 2 && args[0] == Rodovia.Tests.Game.Shell.CrashChild.Mode) return Rodovia.Tests.Game.Shell.CrashChild.Run(args[1], args[2..]);
        if (args.Length == 2 && args[0] == FullDiskChild.Mode) return FullDiskChild.Run(args[1]);
        if (args.Length >= 1 && args[0] == GameMode) return Rodovia.CommandLine.Run(args[1..]);
        if (args.Length == 1 && args[0] == Rodovia.Tests.Platform.Window.QuickTapWindowTests.Mode) return Rodovia.Tests.Platform.Window.QuickTapWindowTests.RunChild();
        if (args.Length == 2 && args[0] == Rodovia.Tests.Game.Soak.SoakChild.Mode) return Rodovia.Tests.Game.Soak.SoakChild.Run(args[1]);
        if (args.Length == 4 && args[0] == Rodovia.Tests.Game.Soak.TrafficSoakChild.Mode)
            return Rodovia.Tests.Game.Soak.TrafficSoakChild.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args[3]);
        Console.Error.WriteLine("Rodovia.Tests: run with dotnet test");
        return 2;
    }
}
