/*
 * Launches the store probe as a child dotnet process, so that tests can see what one process
 * leaves on disk for the next. Run goes through Start, which takes the probe's path from
 * AssemblyPath, and then waits for the exit. Callers of Start own the process and must read its
 * output, end it and dispose it themselves.
 */
using System.Diagnostics;
using System.Reflection;

namespace Pebblequay.Engine.Tests.Platform;

/// <summary>Runs the store probe (tests/Pebblequay.PrefsProbe) as a separate process.</summary>
public static class Probe
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static string AssemblyPath
    {
        get
        {
            // The path comes from assembly metadata under the key PrefsProbe; a missing entry or a
            // missing file fails the test here, before a process is started.
            var path = typeof(Probe).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "PrefsProbe")?.Value;
            Assert.False(string.IsNullOrEmpty(path), "the test project records the probe's path when it builds");
            Assert.True(File.Exists(path), $"the probe is built at {path}");
            return path!;
        }
    }

    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(AssemblyPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("the probe did not start");
    }

    /// <summary>Runs the probe to its end and returns its standard output; a non-zero exit fails the test.</summary>
    public static string Run(params string[] args)
    {
        using var p = Start(args);
        // Both pipes are drained while the probe runs, because a child that fills an unread pipe
        // blocks and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            p.Kill();
            Assert.Fail($"the probe {string.Join(' ', args)} did not finish in {Patience}");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"the probe {string.Join(' ', args)} exited with {p.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }
}
