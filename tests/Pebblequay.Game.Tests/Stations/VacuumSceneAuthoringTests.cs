using Pebblequay.Game.Tests.Flow;

namespace Pebblequay.Game.Tests.Stations;

/// <summary>The demo island's scenes hold every reference the player, the stations and the pen need.</summary>
public class VacuumSceneAuthoringTests
{
    public static TheoryData<string> Scenes => new()
    {
        VacuumDemoScene.LoopName, VacuumDemoScene.PumpName, VacuumDemoScene.PourName, VacuumDemoScene.SellName, VacuumDemoScene.TourName,
    };

    [Theory, MemberData(nameof(Scenes))]
    public void EveryAuthoredReferenceIsSet(string scene) => new SceneAuthoringTests().EveryReferenceTheGameCodeDoesNotAllowToBeUnsetIsSet(scene);
}
