using System.Diagnostics;

namespace Rodovia.Tests;

/// <summary>Starting a child .NET process from a test: the same host that runs the tests.</summary>
internal static class ChildProcess
{
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>The test assembly run as a program in one of its modes (see its entry point), output captured.</summary>
    public static ProcessStartInfo TestMode(params string[] args) => Exec(typeof(ChildProcess).Assembly.Location, args);

    /// <summary>The game's own executable, beside the tests, run with its command line, output captured.</summary>
    public static ProcessStartInfo Game(params string[] args) => Exec(Path.Combine(AppContext.BaseDirectory, "rodovia.dll"), args);

    private static ProcessStartInfo Exec(string assembly, string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(assembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>The result of a child run to its end; a child that outlives the wait is killed and the test fails.</summary>
    public static (int Code, string Out, string Err) RunToEnd(ProcessStartInfo info, TimeSpan wait)
    {
        using var child = Process.Start(info)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(wait))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"the child did not end within {wait.TotalSeconds} s: {stderr.Result}");
        }
        child.WaitForExit();
        return (child.ExitCode, stdout.Result, stderr.Result);
    }
}
