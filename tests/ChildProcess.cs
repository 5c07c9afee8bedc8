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

    /// <summary>What a finished child said and how it ended.</summary>
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        public override string ToString() => $"exit {ExitCode}\nstdout: {Stdout}\nstderr: {Stderr}";
    }

    /// <summary>
    /// Runs <c>dotnet exec ASSEMBLY ARGS</c> to its end; <paramref name="environment"/> sets (or, with a null
    /// value, removes) variables. A child still running after <paramref name="limit"/> is killed with its
    /// children and the test fails, so none outlives the test.
    /// </summary>
    public static Result Run(string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? limit = null)
    {
        var info = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(assembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        using var child = Process.Start(info)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        var wait = limit ?? TimeSpan.FromSeconds(90);
        if (!child.WaitForExit(wait))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"the child did not finish within {wait.TotalSeconds} s: {string.Join(' ', args)}\n{stderr.Result}");
        }
        child.WaitForExit();
        return new Result(child.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The game's own executable assembly, beside the tests.</summary>
    public static string Game => Path.Combine(AppContext.BaseDirectory, "rodovia.dll");
}
