/*
 * Checks an island improvement end to end: its saved level, its rising price and its purchase
 * through the player. Make sets up the HUD and then a three-object improvement inside a running
 * GameRuntime, and the tests advance frames before they read state. Level state travels through
 * the "IslandLevel7" preference, so a test that wants a saved level writes it before building, and
 * the restart test hands one PreferenceStore to two runtimes in turn.
 */
namespace Pebblequay.Game.Tests.World;

/// <summary>An island improvement: levels switch its objects on, the price rises, and both come back after a restart.</summary>
public class BuilderTests
{
    private static Builder Make(GameRuntime g, int price = 100, float multiplier = 1.5f) => g.Build(() =>
    {
        HudBuilder.Build([]);
        return ImprovementBuilder.Build(7, Vector3.Zero, 0f, new Vector3(6f, 0f, 0f), "lighthouse", price, multiplier);
    });

    [Fact]
    public void ASavedLevelSwitchesOnItsObjectsAndTheLastPurchaseHidesThePanel()
    {
        using var g = new GameRuntime();
        Prefs.SetInt("IslandLevel7", 2);
        var b = Make(g);
        g.Frames(1);
        Assert.Equal([true, true, false], b.improvedObjects.Select(o => o.activeSelf));
        Assert.False(b.AllPurchased());
        UI.instance.islandImprovePanel.SetActive(true);
        b.BuyNewLevel();
        Assert.True(b.AllPurchased());
        Assert.All(b.improvedObjects, o => Assert.True(o.activeSelf));
        Assert.False(UI.instance.islandImprovePanel.activeSelf);
    }

    /// <summary>
    /// The price is multiplied per level and cut to a whole number: 100, 150, 225, then 337.5
    /// becomes 337. The third row buys three levels and then overwrites the preference with 9,
    /// which must load as level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0, 100)]    // never saved: level 0 at the authored price
    [InlineData(2, 100, 2, 225)]    // two purchases at 100 x 1.5, then a restart
    [InlineData(9, 100, 3, 337)]    // a damaged level is held to the levels there are
    public void LevelAndPriceComeBackAfterARestart(int purchases, int price, int level, int next)
    {
        var store = new PreferenceStore();
        using (var g = new GameRuntime(1, store))
        {
            var b = Make(g, price);
            g.Frames(1);
            for (int i = 0; i < Math.Min(purchases, 3); i++) b.BuyNewLevel();
            if (purchases > 3) Prefs.SetInt("IslandLevel7", purchases);
        }
        using var again = new GameRuntime(1, store);
        var b2 = Make(again, price);
        again.Frames(1);
        Assert.Equal(level, b2.currentLevel);
        Assert.Equal(next, b2.cost);
        Assert.Equal(level, b2.improvedObjects.Count(o => o.activeSelf));
    }

    [Fact]
    public void TheHudButtonPaysForTheLevelAndRefusesWhatThePurseCannotCover()
    {
        using var g = new GameRuntime();
        PlayerController player = null!;
        var b = g.Build(() =>
        {
            player = PlayerFixture.AddPlayer();
            return ImprovementBuilder.Build(7, Vector3.Zero, 0f, new Vector3(6f, 0f, 0f), "windmill", 100, 1.5f);
        });
        g.Frames(1);
        // BuyIslandLevel acts on currentBuilder, so it is set by hand here. The first purchase
        // takes 100 of 120; the next level costs 150, so the remaining 20 must stay untouched.
        player.currentBuilder = b;
        player.money = 120f;
        player.BuyIslandLevel();
        Assert.Equal(1, b.currentLevel);
        Assert.Equal(20f, player.money);
        player.BuyIslandLevel();
        Assert.Equal(1, b.currentLevel);
        Assert.Equal(20f, player.money);
    }
}
