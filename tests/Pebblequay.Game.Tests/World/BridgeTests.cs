/*
 * Builds single bridges from a plan, feeds them crystals and checks their segments, panels, saved
 * counts and opening. Most tests go through Make, which gives the bridge id 4, and deliver by
 * passing the index from ExistCrystal to AddCrystal. That id is part of the preference keys:
 * Bridge4 holds the total, BridgeCount4 followed by a requirement's index holds its count, and
 * BridgeCrafted4 marks the opening. The last test uses a character instead, who hands crystals
 * over just by standing at the bridge.
 */
namespace Pebblequay.Game.Tests.World;

/// <summary>A bridge takes the crystals it needs, turns solid segment by segment, saves every crystal and opens once.</summary>
public class BridgeTests
{
    private static readonly Color Red = new(1f, 0.2f, 0.2f), Blue = new(0.2f, 0.3f, 1f);

    /// <summary>
    /// Segments and requirements vary by test, the rest is fixed. The heads-up display is built
    /// first because the bridge needs its canvas as a parent. Saved values must be in the
    /// preferences before this call to be picked up.
    /// </summary>
    private static Bridge Make(GameRuntime g, int segments, params BridgePart[] needs)
    {
        return g.Build(() =>
        {
            var hud = HudBuilder.Build([]);
            return BridgeBuilder.Build(new BridgeBuilder.Plan
            {
                id = 4,
                from = Vector3.Zero,
                to = new Vector3(0f, 0f, 14f),
                segments = segments,
                requirements = needs,
            }, hud.canvas.transform);
        });
    }

    private static BridgePart Need(Color c, int count, int type = 0) => new() { color = c, count = count, type = type };

    /// <summary>
    /// Counts the segments that carry the bridge's main material, compared by name.
    /// </summary>
    private static int Solid(Bridge b) => b.parts.Count(p => p.sharedMaterial!.name == b.mainMaterial.name);

    [Fact]
    public void SegmentsAreSharedByCountsAndFillByTheTotalInTheirOwnColours()
    {
        using var g = new GameRuntime();
        var b = Make(g, 7, Need(Red, 10), Need(Blue, 10));
        g.Frames(1);
        // 10 / 20 x 7 = 3.5: the first requirement gets 3 segments, the last what is left.
        Assert.Equal(3, b.colors.Count(c => c.r == Red.r && c.b == Red.b));
        Assert.Equal(4, b.colors.Count(c => c.r == Blue.r && c.b == Blue.b));
        Assert.All(b.colors, c => Assert.Equal(0f, c.a));
        // ExistCrystal returns the index of a requirement that still needs this crystal, here 1
        // for blue, and AddCrystal takes that index.
        for (int i = 0; i < 10; i++) b.AddCrystal(b.ExistCrystal(Blue, 0));
        // Ten blue crystals make 3 segments solid, and they are the first, red-coloured ones.
        Assert.Equal(3, Solid(b));
        Assert.All(b.parts.Take(3), p => Assert.Equal(Red.r, p.material.color.r));
        // The panels show what is still missing: no red has come, so 10 remain, and blue is down
        // to 0.
        Assert.Equal("10", b.bridgePanels[0].countText.text);
        Assert.Equal("0", b.bridgePanels[1].countText.text);
    }

    [Fact]
    public void OnlyTheRightColourAndGradeAreTakenAndTwinRequirementsFillInOrder()
    {
        using var g = new GameRuntime();
        var b = Make(g, 6, Need(Red, 2, type: 1), Need(Red, 2, type: 1));
        g.Frames(1);
        // -1 means that no requirement wants the crystal.
        Assert.Equal(-1, b.ExistCrystal(Red, 0)); // right colour, wrong grade
        Assert.Equal(-1, b.ExistCrystal(Blue, 1));
        // 7/255 off in one channel is the same colour for a bridge (though not for stacking crystals).
        var near = new Color(Red.r - 7f / 255f, Red.g, Red.b);
        Assert.Equal(0, b.ExistCrystal(near, 1));
        Assert.Equal(-1, b.ExistCrystal(new Color(Red.r - 9f / 255f, Red.g, Red.b), 1));
        b.AddCrystal(0);
        b.AddCrystal(b.ExistCrystal(Red, 1));
        // The first twin holds its 2, so the search moves on to the second, index 1.
        Assert.Equal(1, b.ExistCrystal(Red, 1));
        int before = b.currentCountCrystals;
        // Passing on the -1 of a failed search changes nothing.
        b.AddCrystal(-1);
        Assert.Equal(before, b.currentCountCrystals);
    }

    [Fact]
    public void TheLastCrystalOpensTheBridgeOnceAndAReloadNeverFiresAgain()
    {
        using var g = new GameRuntime();
        var b = Make(g, 4, Need(Red, 2));
        g.Frames(1);
        int crafted = 0;
        b.OnCrafted.AddListener(() => crafted++);
        b.AddCrystal(0);
        // One of two crystals is in, so the border still blocks the way.
        Assert.True(b.border.gameObject.activeSelf);
        b.AddCrystal(0);
        Assert.Equal(1, crafted);
        Assert.False(b.border.gameObject.activeSelf);
        Assert.False(b.bridgePanel.gameObject.activeSelf);
        Assert.Equal(1, Prefs.GetInt("BridgeCrafted4"));
        Assert.Equal(2, Prefs.GetInt("BridgeCount40"));
        Assert.Equal(2, Prefs.GetInt("Bridge4"));

        // Loading a finished bridge restores its look but must not raise OnCrafted again, or
        // whatever hangs on the opening would repeat.
        b.Load();
        Assert.Equal(1, crafted);
        Assert.Equal(4, Solid(b));
    }

    /// <summary>
    /// The bridge trusts the counts per requirement, each held between 0 and what is needed (5 and
    /// 3), and adds them up afresh. In the third row 1 + 1 gives 2 of 8, whatever the stored 10
    /// says.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> DamagedSaves() => new()
    {
        // stored count of requirement 0, of requirement 1, stored total, what the bridge holds, complete
        { 99, 0, 99, 5, false },   // above its requirement: held to 5
        { -4, 2, -2, 2, false },   // below 0: held to 0
        { 1, 1, 10, 2, false },    // a total that claims completion does not make it complete
        { 5, 3, 8, 8, true },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void ASavedRecordIsHeldToWhatMakesSense(int first, int second, int total, int holds, bool complete)
    {
        using var g = new GameRuntime();
        // Written before the bridge exists, because it reads its record as it starts.
        Prefs.SetInt("BridgeCount40", first);
        Prefs.SetInt("BridgeCount41", second);
        Prefs.SetInt("Bridge4", total);
        var b = Make(g, 8, Need(Red, 5), Need(Blue, 3));
        g.Frames(1);
        Assert.Equal(holds, b.currentCountCrystals);
        Assert.Equal(complete, b.complete);
        // The border must agree with the state: gone on a complete bridge, standing on any other.
        Assert.Equal(complete, !b.border.gameObject.activeSelf);
        Assert.InRange(b.setupParts[0].currentCount, 0, 5);
        Assert.InRange(b.setupParts[1].currentCount, 0, 3);
    }

    [Fact]
    public void TheCharacterHandsOverWhatTheBridgeNeedsAndKeepsTheRest()
    {
        using var g = new GameRuntime();
        PlayerController player = null!;
        var b = g.Build(() =>
        {
            // The player comes first since the plan below takes the parent of its move stick for
            // the bridge's panels.
            player = PlayerFixture.AddPlayer();
            var capsule = player.gameObject.AddComponent<CapsuleCollider>();
            capsule.radius = 0.35f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0f, 0.9f, 0f);
            return BridgeBuilder.Build(new BridgeBuilder.Plan
            {
                id = 5,
                from = new Vector3(0f, 0f, 3f),
                to = new Vector3(0f, 0f, 15f),
                requirements = [Need(Red, 3)],
            }, player.moveStick.transform.parent!);
        });
        g.Frames(1);
        player.crystalValues.Add(new CrystalValue { colorCrystal = Red, costCrystal = 2f, typeCrystal = 0, count = 5 });
        player.crystalValues.Add(new CrystalValue { colorCrystal = Blue, costCrystal = 2f, typeCrystal = 0, count = 4 });
        // Moving the character onto the bridge is the only trigger; the handover then happens by
        // itself during the following frames.
        player.transform.position = b.transform.position;
        g.Frames(30);
        Assert.True(b.complete);
        // Three of the 5 red crystals were needed, so 2 stay, and the 4 blue ones are untouched.
        Assert.Equal([2, 4], player.crystalValues.Select(c => c.count));
    }
}
