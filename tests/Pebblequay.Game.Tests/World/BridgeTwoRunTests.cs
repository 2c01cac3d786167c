using System.Text.Json.Nodes;
using Pebblequay.Game.Tests.Smoke;

namespace Pebblequay.Game.Tests.World;

/// <summary>A bridge's progress, handed over by the autopilot in one run, is there in the next, whatever the number format.</summary>
public class BridgeTwoRunTests
{
    private static JsonObject Run(string dataDir, string locale, params string[] args)
        => GameProcess.Report(dataDir, "report", TimeSpan.FromMinutes(4), locale, ["--headless", .. args]);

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
