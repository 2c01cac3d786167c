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

    /// <summary>Starts the probe with its input and output redirected.</summary>
    public static Process Start(params string[] args) => TestProcess.Start(AssemblyPath, args, input: true);

    /// <summary>Runs the probe to its end and returns its standard output; a non-zero exit fails the test.</summary>
    public static string Run(params string[] args)
    {
        var r = TestProcess.Run(AssemblyPath, Patience, args);
        Assert.True(r.exitCode == 0, $"the probe {string.Join(' ', args)} exited with {r.exitCode}: {r.stderr}");
        return r.stdout;
    }
}
