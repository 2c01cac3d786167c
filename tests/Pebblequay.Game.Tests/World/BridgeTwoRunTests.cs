using Pebblequay.Game.Tests.Autopilot;

namespace Pebblequay.Game.Tests.World;

/// <summary>
/// A bridge's progress, handed over by the autopilot in one run, is there in the next, whatever the number format:
/// read from the five minutes of autoplay that the autoplay test plays (German formats, then English ones).
/// </summary>
[Collection(FiveMinutesOfAutoplay.Collection)]
public class BridgeTwoRunTests(FiveMinutesOfAutoplay run)
{
    [Fact]
    public void CrystalsHandedToTheBridgeInOneRunAreThereInTheNext()
    {
        Assert.Equal(0, (int)run.first["exceptions"]!);
        var built = run.first["bridges"]!.AsArray().Single()!;
        Assert.True((int)built["delivered"]! > 0, run.first.ToJsonString());

        Assert.Equal(0, (int)run.second["exceptions"]!);
        Assert.Equal(GameScenes.Map1, (string)run.second["scene"]!);
        var again = run.second["bridges"]!.AsArray().Single()!;
        Assert.Equal((int)built["delivered"]!, (int)again["delivered"]!);
        Assert.Equal((bool)built["complete"]!, (bool)again["complete"]!);
    }
}
