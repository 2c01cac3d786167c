using System.Diagnostics;
using System.Text.Json.Nodes;
using Pebblequay.Game.Tests.Smoke;

namespace Pebblequay.Game.Tests.World;

/// <summary>A bridge's progress, handed over by the autopilot in one run, is there in the next, whatever the number format.</summary>
public class BridgeTwoRunTests
{
    private static JsonObject Run(string dataDir, string locale, params string[] args)
    {
        var report = Path.Combine(dataDir, "report.json");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.DesktopDll, "--headless", "--data-dir", dataDir, "--report", report }.Concat(args))
            psi.ArgumentList.Add(a);
        psi.Environment["LANG"] = locale;
        psi.Environment["LC_ALL"] = locale;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit in time");
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result}{stderr.Result}");
        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }

    [Fact]
    public void CrystalsHandedToTheBridgeInOneRunAreThereInTheNext()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pebblequay-bridge-runs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var first = Run(dir, "de_DE.UTF-8", "--autoplay", "--seed", "1", "--seconds", "150");
            Assert.Equal(0, (int)first["exceptions"]!);
            var built = first["bridges"]!.AsArray().Single()!;
            Assert.True((int)built["delivered"]! > 0, first.ToJsonString());

            var second = Run(dir, "en_US.UTF-8", "--scene", GameScenes.Map1, "--frames", "10");
            Assert.Equal(0, (int)second["exceptions"]!);
            var again = second["bridges"]!.AsArray().Single()!;
            Assert.Equal((int)built["delivered"]!, (int)again["delivered"]!);
            Assert.Equal((bool)built["complete"]!, (bool)again["complete"]!);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
