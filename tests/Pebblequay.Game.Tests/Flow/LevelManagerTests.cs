/*
 * Covers the level manager's part in a map's life: ensuring a current level exists, storing
 * progress before the next map loads, and sending analytics events. A second class covers the fast
 * graphics choice, which ties together a stored preference, a HUD toggle and the sun's shadows.
 * The tests build objects in one batch, run frames where start-up work or a scene load needs them,
 * then read preferences and scene state.
 */
namespace Pebblequay.Game.Tests.Flow;

public class LevelManagerTests
{
    /// <summary>Reads "CurrentLevel" the first time it is enabled, as any map component may.</summary>
    private sealed class LevelReader : Behaviour
    {
        /// <summary>
        /// Stays -1 if OnEnable never ran, which no expected value matches.
        /// </summary>
        public int seen = -1;
        public override void OnEnable() => seen = Prefs.GetInt("CurrentLevel");
    }

    /// <summary>
    /// An absent level becomes 1 and a stored 4 is kept; with deleteAll the stored 4 is erased
    /// first, so the level is 1 again.
    /// </summary>
    [Theory]
    [InlineData(false, null, 1)]
    [InlineData(false, 4, 4)]
    [InlineData(true, 4, 1)]
    public void MapCreationMakesSureACurrentLevelExistsBeforeAnythingIsEnabled(bool deleteAll, int? stored, int expected)
    {
        using var g = new GameRuntime();
        if (stored is { } level) Prefs.SetInt("CurrentLevel", level);
        Prefs.SetString("PlayerInfo", "x");
        var reader = g.Build(() =>
        {
            // Built before the level manager: its enable call still comes after every creation call.
            var r = new GameObject("reader").AddComponent<LevelReader>();
            var lm = new GameObject("LevelManager").AddComponent<LevelManager>();
            lm.deleteAll = deleteAll;
            return r;
        });
        Assert.Equal(expected, reader.seen);
        // PlayerInfo stands for the rest of the save: it goes only when deleteAll is set.
        Assert.Equal(!deleteAll, Prefs.HasKey("PlayerInfo"));
    }

    [Fact]
    public void CompleteLevelStoresTheNextLevelAndTheRecordBeforeTheNextMapLoads()
    {
        using var g = new GameRuntime();
        (int level, string record)? seenByNextMap = null;
        // The scene's build callback records the preferences at the moment Map3 loads, so a value
        // stored too late would be missed here and fail the test.
        g.rt.RegisterScene("Map3", 12, () => seenByNextMap = (Prefs.GetInt("CurrentLevel"), Prefs.GetString("PlayerInfo")));
        Prefs.SetInt("CurrentLevel", 2);
        var lm = g.Build(() =>
        {
            var lm = new GameObject("LevelManager").AddComponent<LevelManager>();
            lm.nextMapName = "Map3";
            lm.playerController = PlayerFixture.AddPlayer();
            lm.playerController.money = 7f;
            return lm;
        });
        g.Frames(1);

        lm.CompleteLevel();
        Assert.Equal(3, Prefs.GetInt("CurrentLevel"));
        Assert.Null(seenByNextMap); // the load waits for the end of the frame
        g.Frames(1);
        Assert.Equal("Map3", g.rt.activeSceneName);
        Assert.Equal(3, seenByNextMap!.Value.level);
        // Money is the fourth underscore-separated field of the record, index 3, so 7 is expected
        // there.
        Assert.Equal("7", seenByNextMap.Value.record.Split('_')[3]);
    }

    [Fact]
    public void ProgressionStartOnFirstEnableEndOnQuitAndDesignEventsUnchanged()
    {
        using var g = new GameRuntime();
        var lm = g.Build(() => new GameObject("LevelManager").AddComponent<LevelManager>());
        // Building alone sends nothing; the start event comes once frames run.
        Assert.Empty(g.platform.events);
        g.Frames(2);
        lm.SendAnalyticsMsg("Bridge_1 built");
        g.rt.ApplicationQuit();
        // Compares the whole list, so an extra, missing or reordered event fails, as does any
        // change to the design text.
        Assert.Equal([("progression start", "start"), ("design", "Bridge_1 built"), ("progression complete", "end")], g.platform.events);
    }
}

/// <summary>
/// Builds a map with a full player rig and checks that toggle, shadows and stored value agree,
/// whichever of them is changed.
/// </summary>
public class FastGraphicsTests
{
    private static (LevelManager lm, Toggle toggle, Light sun) BuildMap(GameRuntime g, LightShadows authored = LightShadows.Hard)
    {
        var (lm, rig) = g.Build(() =>
        {
            var lm = new GameObject("LevelManager").AddComponent<LevelManager>();
            var rig = PlayerRig.Build(lm, Vector3.Zero, []);
            // The authored shadows are set inside the batch, so they are in place before the frame
            // below applies the stored choice.
            rig.sun.shadows = authored;
            return (lm, rig);
        });
        g.Frames(1);
        return (lm, rig.hud.ui.fastGraphicsToggle, rig.sun);
    }

    /// <summary>
    /// Null means no stored key. Only a stored 1 turns shadows off; 0 and an absent key both leave
    /// the authored setting, so a scene authored without shadows does not gain any.
    /// </summary>
    [Theory]
    [InlineData(null, LightShadows.Hard, false, LightShadows.Hard)]
    [InlineData(null, LightShadows.None, false, LightShadows.None)]
    [InlineData(0, LightShadows.Hard, false, LightShadows.Hard)]
    [InlineData(1, LightShadows.Hard, true, LightShadows.None)]
    public void TheStoredChoiceAppliesAtStartAndAnAbsentOneLeavesTheSceneAsAuthored(int? stored, LightShadows authored, bool toggleOn, LightShadows shadows)
    {
        using var g = new GameRuntime();
        if (stored is { } v) Prefs.SetInt("FastGraphics", v);
        var (_, toggle, sun) = BuildMap(g, authored);
        Assert.Equal(toggleOn, toggle.isOn);
        Assert.Equal(shadows, sun.shadows);
        // Starting a map must not write the key: an absent choice stays absent until the player
        // makes one.
        Assert.Equal(stored is not null, Prefs.HasKey("FastGraphics"));
    }

    [Fact]
    public void TheHudToggleAndThePauseMenuSwitchShadowsAndStoreTheChoice()
    {
        using var g = new GameRuntime();
        var (_, toggle, sun) = BuildMap(g);
        toggle.isOn = true;
        Assert.Equal((LightShadows.None, 1), (sun.shadows, Prefs.GetInt("FastGraphics")));
        // Switching off brings back the authored Hard shadows, not just any shadows, and stores 0
        // instead of removing the key.
        toggle.isOn = false;
        Assert.Equal((LightShadows.Hard, 0), (sun.shadows, Prefs.GetInt("FastGraphics")));

        // The toggle is off at this point, so finding it on afterwards shows that a change made
        // through GameSettings reaches the HUD as well.
        GameSettings.SetFastGraphics(true);
        Assert.True(toggle.isOn);
        Assert.Equal((LightShadows.None, 1), (sun.shadows, Prefs.GetInt("FastGraphics")));
    }
}
