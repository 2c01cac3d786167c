/*
 * Loads the pen demo scenes as the game registers them and checks the result. One test walks the
 * public fields of the components by reflection and lists references left unset, then checks pen
 * ids and parenting; the other lets the demo run and checks its first merge.
 */
using System.Reflection;

namespace Pebblequay.Game.Tests.Farms;

public class PenSceneTests
{
    [Theory]
    [InlineData(PenDemoScene.Name)]
    [InlineData(PenDemoScene.RecordName)]
    public void EveryReferenceAPenNeedsIsAuthored(string scene)
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(scene);
        g.Frames(2);
        var nullability = new NullabilityInfoContext();
        var unset = new List<string>();
        var pens = Object.FindObjectsOfType<Ferm>(includeInactive: true);
        Assert.NotEmpty(pens);
        foreach (var c in Object.FindObjectsOfType<Component>(includeInactive: true))
        {
            var type = c.GetType();
            // Only components from the assembly that holds Ferm are checked; engine types declared
            // elsewhere are passed over.
            if (type.Assembly != typeof(Ferm).Assembly) continue;
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                // The nullability annotation is the contract: a field declared with a question
                // mark may stay empty, one without it must be filled.
                if (nullability.Create(f).WriteState != NullabilityState.NotNull) continue;
                var v = f.GetValue(c);
                // A reference can be non-null while its engine object no longer exists, so both
                // cases count as unset.
                if (v is null || (v is Object o && !o.exists)) unset.Add($"{c.gameObject.name}: {type.Name}.{f.Name}");
            }
        }
        Assert.Empty(unset);
        Assert.True(PenBuilder.IdsCannotCollide(pens.Select(p => p.fermId)));
        Assert.All(pens, p => Assert.Equal(p.gameObject, p.fermControllerTransform!.parent!.gameObject)); // the player finds the pen from its stand
    }

    [Fact]
    public void ThePenDemoMergesItsFirstFiveWithinSixSeconds()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(PenDemoScene.Name);
        g.Frames(300);
        var pens = Object.FindObjectsOfType<Ferm>();
        var pen = pens.Single(p => p.purchased);
        Assert.Single(pens, p => !p.purchased); // the one for sale beside it
        Assert.Equal(1, pen.mergesCompleted);
        // Eight slimes of worth 1 become three plus one of worth 5, still 8 in total; the merged
        // one is last in the list.
        Assert.Equal([1, 1, 1, 5], pen.slimesInside.Select(s => s.slimeInside));
        Assert.Equal(8, pen.Worth());
    }
}
