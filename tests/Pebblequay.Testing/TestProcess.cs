using System.Diagnostics;
using System.Text;

namespace Pebblequay.Testing;

/// <summary>
/// Starts a built program of the solution (the game, the store probe) as a separate process through the same
/// dotnet host the tests run on, and collects what it prints.
/// </summary>
public static class TestProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>The dotnet host running the tests, or the one on the path.</summary>
    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>
    /// Starts <paramref name="dll"/> with <paramref name="args"/>, its output (and with <paramref name="input"/> its
    /// input) redirected. With <paramref name="fileLimitKb"/> it runs under a file-size limit (the shell's ulimit -f,
    /// with the signal for passing it ignored so writes fail as on a full disk).
    /// </summary>
    public static Process Start(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        int fileLimitKb = 0, bool input = false)
    {
        ProcessStartInfo psi;
        if (fileLimitKb > 0)
        {
            psi = new ProcessStartInfo("bash");
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add($"trap '' XFSZ; ulimit -f {fileLimitKb}; exec \"$0\" \"$@\"");
            psi.ArgumentList.Add(Dotnet);
            // The runtime's double-mapped code pages would be a file past the limit.
            psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }
        else psi = new ProcessStartInfo(Dotnet);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.RedirectStandardInput = input;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        return Process.Start(psi) ?? throw new InvalidOperationException($"{Path.GetFileName(dll)} did not start");
    }

    /// <summary>Runs <paramref name="dll"/> to its end and collects what it printed; one that outlives <paramref name="timeout"/> is killed and fails.</summary>
    public static Result Run(string dll, TimeSpan timeout, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        int fileLimitKb = 0)
    {
        var argList = args.ToArray();
        using var p = Start(dll, argList, environment, fileLimitKb);
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', argList)} did not end within {timeout}; it printed:\n{stdout}\n{stderr}");
        }
        p.WaitForExit(); // the last lines of output
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
