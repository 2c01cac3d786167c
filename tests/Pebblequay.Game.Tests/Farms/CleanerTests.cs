
/*
 * Covers how a pen's cleaner turns crystals into values held by the player, and how the player
 * stacks those values. The first two tests run a started pen in a PenWorld and watch
 * player.crystalValues, once with the cleaner present from the start and once with it bought
 * later. The last one skips the pen and calls AddCrystalValue directly.
 */
namespace Pebblequay.Game.Tests.Farms;

public class CleanerTests
{
    private static readonly Color Yellow = new(1f, 1f, 0f);

    [Fact]
    public void EachPassHandsOverEveryValueInListOrderAndTakesTheCrystalsAway()
    {
        using var w = new PenWorld();
        var player = w.Build(() => PlayerFixture.AddPlayer());
        var pen = w.StartedPen(new PenBuilder.Pen { isFirst = true, hasCleaner = true, timeForCollect = 2f });
        Assert.True(pen.cleanerTransform.gameObject.activeSelf);
        var (pile, single, gone) = w.Build(() => (
            w.Crystal(new Vector3(0f, 1f, 0f), (Color.red, 1f, 0), (Color.green, 5f, 1), (Color.blue, 15f, 2)),
            w.Crystal(new Vector3(0.4f, 1f, 0f), (Yellow, 2f, 0)),
            w.Crystal(new Vector3(-0.4f, 1f, 0f), (Color.white, 50f, 2))));
        // The frame after Destroy makes sure this crystal is gone before it enters the pen's list.
        // The pass must step over it, so its value of 50 is missing below.
        Object.Destroy(gone.gameObject);
        w.Frames(1);
        pen.AddCrystal(pile);
        pen.AddCrystal(gone);
        pen.AddCrystal(single);
        // The pass is due every 2 s: nothing has been handed over after 1.8 s, and everything has
        // by 2.1 s.
        w.Seconds(1.8f);
        Assert.Empty(player.crystalValues);
        w.Seconds(0.3f);
        Assert.Equal([(Color.red, 1f, 0), (Color.green, 5f, 1), (Color.blue, 15f, 2), (Yellow, 2f, 0)],
            player.crystalValues.Select(v => (v.colorCrystal, v.costCrystal, v.typeCrystal)));
        // The four colours differ, so no two values share a stack.
        Assert.All(player.crystalValues, v => Assert.Equal(1, v.count));
        Assert.Empty(pen.crystals);
        // The tag is cleared in the pass itself, while the objects are only checked as gone a
        // frame later.
        Assert.Equal("Untagged", pile.tag);
        w.Frames(1);
        Assert.False(pile.exists);
        Assert.False(single.exists);
        Assert.Equal(4, UI.instance.crystalPanels.Count(p => p.gameObject.activeSelf));
    }

    [Fact]
    public void BuyingTheCleanerShowsTheMachineAndCollectsAtOnce()
    {
        using var w = new PenWorld();
        var player = w.Build(() => PlayerFixture.AddPlayer());
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = 8, isFirst = true, timeForCollect = 3f, costModernize = 45f });
        Assert.False(pen.cleanerTransform.gameObject.activeSelf);
        var c = w.Build(() => w.Crystal(new Vector3(0f, 1f, 0f), (Color.red, 3f, 0)));
        pen.AddCrystal(c);
        // Longer than the 3 s collecting time, so a pass would have happened if the pen had a
        // cleaner.
        w.Seconds(4f);
        Assert.Empty(player.crystalValues); // no cleaner yet
        pen.BuyCleaner();
        Assert.True(pen.cleanerTransform.gameObject.activeSelf);
        Assert.Equal(1, Prefs.GetInt("PurchasedCleanerFerm8"));
        // No frame runs after BuyCleaner, so the crystal must be collected within that call.
        Assert.Equal(3f, player.crystalValues.Single().costCrystal);
        Assert.Equal("45", UI.instance.costFlowerText.text.Replace(',', '.'));
    }

    /// <summary>
    /// Each row gives the first colour and price, the second colour and price, and the number of
    /// stacks expected. In the last row the prices are equal, so the colour alone keeps the values
    /// apart.
    /// </summary>
    public static TheoryData<Color, float, Color, float, int> Stacks => new()
    {
        // Colours 4/255 apart in red match; prices 0.05 apart share a stack, 0.1 apart do not.
        { new Color(1f, 0f, 0f), 1f, new Color(1f - 4f / 255f, 0f, 0f), 1.05f, 1 },
        { new Color(1f, 0f, 0f), 1f, new Color(1f - 4f / 255f, 0f, 0f), 1.1f, 2 },
        { new Color(1f, 0f, 0f), 1f, new Color(1f - 6f / 255f, 0f, 0f), 1f, 2 },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void AValueJoinsTheFirstStackOfItsColourAndPrice(Color first, float firstCost, Color second, float secondCost, int stacks)
    {
        using var w = new PenWorld();
        var player = w.Build(() => PlayerFixture.AddPlayer());
        w.Frames(1);
        player.AddCrystalValue(first, firstCost, 0);
        player.AddCrystalValue(second, secondCost, 2);
        Assert.Equal(stacks, player.crystalValues.Count);
        Assert.Equal(0, player.crystalValues[0].typeCrystal); // the stack keeps the grade of its first crystal
        // One stack holds both values, 3 - 1 = 2; with two stacks the first holds 3 - 2 = 1.
        Assert.Equal(3 - stacks, player.crystalValues[0].count);
    }
}
