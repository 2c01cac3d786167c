/*
 * Follows crystals from pick-up through stacking to sale, and the money from there into gun and
 * bottle upgrades. Tests act on the player of a small vacuum world, calling its methods directly
 * and stepping frames only where work is spread over time: the sale, the camera move and physical
 * contact. Results are read in three places that must agree: the player's fields, the texts and
 * panels of the shared UI instance, and the stored preferences.
 */
namespace Pebblequay.Game.Tests.Player;

public class CrystalMoneyTests
{
    /// <summary>
    /// The rows bracket the tolerances. A red difference of 4/255 still joins the stack and one
    /// just over 5/255 starts another; a cost of 1.05 against 1 joins and 1.1 does not.
    /// </summary>
    public static TheoryData<float, float, int, int[]> StackCases => new()
    {
        // red of the second crystal, its cost, its grade -> stack counts
        { 4f / 255f, 1.05f, 0, [2] },
        { 4f / 255f, 1.1f, 0, [1, 1] },
        { 5f / 255f + 0.0001f, 1f, 0, [1, 1] },
        { 0f, 1f, (int)SlimeType.FUR, [2] }, // a furry slime's crystal joins the ordinary stack, which keeps its grade
    };

    [Theory, MemberData(nameof(StackCases))]
    public void CrystalsStackByColourAndCostButNotByGrade(float red, float cost, int type, int[] counts)
    {
        using var w = new VacuumWorld();
        w.p.AddCrystalValue(new Color(0.5f, 0.3f, 0.3f, 1f), 1f, 0);
        // Alpha also differs, 0.2 against 1, yet some rows expect one stack, so opacity must not
        // take part in the match.
        w.p.AddCrystalValue(new Color(0.5f + red, 0.3f, 0.3f, 0.2f), cost, type);
        Assert.Equal(counts, w.p.crystalValues.Select(v => v.count));
        Assert.Equal(0, w.p.crystalValues[0].typeCrystal);
        Assert.Equal(counts.Length, UI.instance.crystalPanels.Count);
    }

    [Fact]
    public void SellingCountsTheMoneyUpOneCrystalAFrameThenSaves()
    {
        using var w = new VacuumWorld();
        for (int i = 0; i < 3; i++) w.p.AddCrystalValue(Color.red, 2.5f, 0);
        w.p.AddCrystalValue(Color.blue, 10f, 1);
        var buyer = w.g.Build(() => new GameObject("Buyer") { tag = "Buyer" });
        buyer.transform.position = new Vector3(3f, 0f, 4f);
        w.p.currentBuyer = buyer.transform;
        // Clearing the record first means its absence during the sale proves that nothing is saved
        // until the sale ends.
        Prefs.DeleteKey("PlayerInfo");

        w.p.SellCrystals();
        // The first crystal is paid for within the call itself, so the list starts at 2.5 before
        // any frame has run.
        var seen = new List<float> { w.p.money };
        var shown = new List<string> { UI.instance.moneyText.text };
        for (int f = 0; f < 3; f++)
        {
            w.Frames(1);
            seen.Add(w.p.money);
            shown.Add(UI.instance.moneyText.text);
        }
        // Stacks sell in order: three at 2.5 reach 7.5, then the blue one adds 10.
        Assert.Equal([2.5f, 5f, 7.5f, 17.5f], seen);
        // The display drops the fraction instead of rounding, so 7.5 shows as 7.
        Assert.Equal(["2", "5", "7", "17"], shown);
        Assert.False(Prefs.HasKey("PlayerInfo"));
        Assert.True(w.p.sellingParticles.isPlaying);
        // The stream takes the colour of the crystal just sold, here the last one.
        Assert.Equal(Color.blue, w.p.sellingParticles.startColor);
        // The buyer at (3, 0, 4) is 5 units from the player, and a particle must live just long
        // enough to cover that at the stream's speed.
        Assert.Equal(5f / PlayerController.StreamSpeed, w.p.sellingParticles.startLifetime, 4);
        Assert.Equal(Vector3.Distance(w.p.transform.position, buyer.transform.position) / PlayerController.StreamSpeed, w.p.sellingParticles.startLifetime, 4);

        // The sale needs one more frame after the last crystal to remove the stacks and panels,
        // stop the stream and save.
        w.Frames(1);
        Assert.Empty(w.p.crystalValues);
        Assert.Empty(UI.instance.crystalPanels);
        Assert.Null(w.p.sellingSequence);
        Assert.False(w.p.sellingParticles.isPlaying);
        // Field 3 of the record is the money, stored with the fraction that the display leaves
        // out.
        Assert.Equal("17.5", Prefs.GetString("PlayerInfo").Split('_')[3]);
        Assert.Equal(0, Prefs.GetInt("CrystalsCount"));
    }

    [Theory]
    [InlineData(10f, 10f, true, 0f)]
    [InlineData(9.99f, 10f, false, 9.99f)]
    [InlineData(0f, 0f, true, 0f)]
    public void MoneyPaysOnlyWhatItCovers(float money, float price, bool paid, float left)
    {
        using var w = new VacuumWorld();
        w.p.money = money;
        // A price equal to the money is paid, including 0 for 0; a refused payment leaves the
        // money untouched.
        Assert.Equal(paid, w.p.DecreaseMoney(price));
        Assert.Equal(left, w.p.money);
    }

    [Fact]
    public void GunPricesGrowByTheMultiplierAndEachUpgradeSaves()
    {
        using var w = new VacuumWorld(p =>
        {
            p.costModernizeGun = 100f;
            p.costMultiplier = 1.5f;
            p.speedPumping = 1f;
        });
        w.p.money = 1000f;
        var paid = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            float before = w.p.money;
            w.p.ModernizeGun();
            paid.Add(before - w.p.money);
        }
        // The multiplier applies after each purchase: 100, then 100 × 1.5 = 150, then 150 × 1.5 =
        // 225.
        Assert.Equal([100f, 150f, 225f], paid);
        Assert.Equal(4f, w.p.speedPumping);
        // The next price is 225 × 1.5 = 337.5, rounded only for display; the payment compares the
        // exact value, as the 337 below shows.
        Assert.Equal("338", UI.instance.costGunText.text);
        Assert.EndsWith(": 4", UI.instance.levelGunText.text);
        // 1000 − (100 + 150 + 225) = 525, read from the record that the last upgrade saved.
        Assert.Equal("525", Prefs.GetString("PlayerInfo").Split('_')[3]);

        // Not enough for the fourth (337.5): nothing changes.
        w.p.money = 337f;
        w.p.ModernizeGun();
        Assert.Equal(337f, w.p.money);
        Assert.Equal(4f, w.p.speedPumping);
    }

    [Fact]
    public void ABiggerBottleShowsTheSamePartsAtTheNewScale()
    {
        using var w = new VacuumWorld(p =>
        {
            p.costModernizeCapacity = 20f;
            p.costMultiplier = 2f;
        });
        w.Fill(4, Color.white);
        w.p.money = 20f;
        w.p.ModernizeBottle();
        Assert.Equal(15, w.p.capacity);
        Assert.Equal(15f, w.p.slimeCount.maxValue);
        // The level is parts held over capacity, so the same 4 parts now fill 4/15 of the bottle.
        Assert.Equal(4f / 15f, w.p.slimeBottleLevel.localScale.Z, 5);
        Assert.Equal(0f, w.p.money);
        Assert.Equal("40", UI.instance.costBottleText.text);
        Assert.EndsWith(": 3", UI.instance.levelBottleText.text);
        w.Fill(1, Color.white);
        Assert.Equal(5f / 15f, w.p.slimeBottleLevel.localScale.Z, 5);
    }

    [Fact]
    public void TheThirdPumpLevelShowsTheBigSlimeHintUntilItIsFinished()
    {
        using var w = new VacuumWorld(p =>
        {
            // One upgrade takes the speed from 2 to 3, the level at which the hint first appears.
            p.speedPumping = 2f;
            p.costModernizeGun = 10f;
            var arrow = new GameObject("Navigator");
            // The arrow starts hidden, so finding it active later shows that the upgrade turned it
            // on.
            arrow.SetActive(false);
            p.navigator = arrow.AddComponent<Navigator>();
            p.navigator.target = new GameObject("BigSlime").transform;
            p.navigator.target2 = new GameObject("BigSlimeView").transform;
            p.navigator.target2.position = new Vector3(10f, 5f, 10f);
        });
        UI.instance.handTutor!.SetActive(true);
        w.p.money = 100f;
        w.p.ModernizeGun();
        Assert.True(w.p.navigator!.gameObject.activeSelf);
        Assert.False(UI.instance.handTutor.activeSelf);
        var cam = w.p.cameraController;
        Assert.True(cam.movingSequence is { isRunning: true });
        // 151 frames are 3.02 s, enough for the camera's move to finish, so a sequence seen
        // running later is a new one.
        w.Frames(151);
        Assert.False(cam.movingSequence is { isRunning: true });

        // Level 3 to 4 still runs it while the hint is not finished; once finished, never again.
        w.p.ModernizeGun();
        Assert.True(cam.movingSequence is { isRunning: true });
        w.Frames(151);
        w.p.FinishTutor();
        w.p.ModernizeGun();
        Assert.False(cam.movingSequence is { isRunning: true });
    }

    [Fact]
    public void ATouchedCrystalIsDrawnInAndPickedUpWithEveryValueItHolds()
    {
        using var w = new VacuumWorld();
        var crystal = w.g.Build(() => Object.Instantiate(w.crystal, new Vector3(0f, 0.3f, 3f), Quaternion.Identity).GetComponent<Crystal>()!);
        // The three lists run in parallel: entry i of colour, cost and type describes one value
        // held by the crystal.
        crystal.color.AddRange([Color.red, Color.red, Color.green]);
        crystal.cost.AddRange([1f, 1f, 4f]);
        crystal.type.AddRange([0, 0, 2]);
        var collider = crystal.GetComponent<Collider>()!;
        var before = crystal.transform.position;
        // Calling the contact handler directly gives exactly one pull, a tenth of the way to a
        // point one unit above the player's position.
        w.p.ContactLasts(collider);
        var target = w.p.transform.position + Vector3.UnitY;
        Assert.True(crystal.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(Vector3.Distance(Vector3.Lerp(before, target, 0.1f), crystal.transform.position) < 1e-5f);

        // Walking into it through physics: one pick-up, though body and sensing sphere both touch it.
        crystal.transform.position = w.p.transform.position + new Vector3(0f, 0.9f, 0.2f);
        w.Frames(3);
        Assert.False(crystal.exists);
        // The two reds stack and the green stays apart; a second pick-up would double these to 4
        // and 2.
        Assert.Equal([2, 1], w.p.crystalValues.Select(v => v.count));
        Assert.Equal(2, w.p.crystalValues[1].typeCrystal);
    }
}
