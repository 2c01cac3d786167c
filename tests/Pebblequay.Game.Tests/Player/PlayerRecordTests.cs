/*
 * Saves and loads the player's progress through Prefs and checks the text in between. PlayerInfo
 * holds ten fields split by underscores: capacity price, gun price, pump speed, money, capacity,
 * x, y, z, the tag and an empty one after the closing underscore. Each numbered Crystal record
 * holds count, cost, red, green, blue and type, and CrystalsCount says how many to read. Several
 * tests save with one player and load into a second in the same runtime, so that only the stored
 * text carries values across.
 */
using System.Globalization;

namespace Pebblequay.Game.Tests.Player;

public class PlayerRecordTests
{
    private static PlayerController NewPlayer(GameRuntime g) => g.Build(() => PlayerFixture.AddPlayer("v3"));

    private static CrystalValue Stack(float r, float g, float b, float cost, int count, int grade = 0, float a = 1f)
        => new() { colorCrystal = new Color(r, g, b, a), costCrystal = cost, count = count, typeCrystal = grade };

    /// <summary>
    /// The stored text must not follow the machine's number format, so a save or load can be run
    /// here under a chosen culture. The finally puts the old culture back even when the action
    /// throws, or later code on this thread would inherit it.
    /// </summary>
    private static void InCulture(string culture, Action action)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    [InlineData("fr-CH")]
    public void PlayerInfoHasTenFieldsEndingWithTheTagInTheSameTextOnEveryNumberFormat(string culture)
    {
        using var g = new GameRuntime();
        var p = NewPlayer(g);
        p.costModernizeCapacity = 150f;
        p.costModernizeGun = 22.5f;
        p.speedPumping = 2f;
        p.money = 12.5f;
        p.capacity = 10;
        p.transform.position = new Vector3(1f, 0.5f, -3f);

        InCulture(culture, p.SavePlayer);

        var record = Prefs.GetString("PlayerInfo");
        Assert.Equal("150_22.5_2_12.5_10_1_0.5_-3_v3_", record);
        var fields = record.Split('_');
        Assert.Equal(10, fields.Length);
        Assert.Equal("", fields[9]);
    }

    /// <summary>
    /// The form changes past seven digits: 1234567 stays plain, while 12345678 is rounded to
    /// 1.234568E+07 and so loads as 12345680. On the small side 0.0001 stays plain and 0.00001
    /// turns into 1E-05.
    /// </summary>
    public static TheoryData<float, string> NumberCases => new()
    {
        { 12_000_000f, "1.2E+07" },
        { 12_345_678f, "1.234568E+07" },
        { 1_234_567f, "1234567" },
        { 0.0001f, "0.0001" },
        { 0.00001f, "1E-05" },
        { 149.4f, "149.4" },
        { 0.1f, "0.1" },
        { -3f, "-3" },
        { 0f, "0" },
    };

    [Theory, MemberData(nameof(NumberCases))]
    public void MoneyIsWrittenInGeneralFormatOfSevenDigitsAndReadsBackAsWritten(float money, string text)
    {
        using var g = new GameRuntime();
        var p = NewPlayer(g);
        p.money = money;
        InCulture("de-DE", p.SavePlayer);
        Assert.Equal(text, Prefs.GetString("PlayerInfo").Split('_')[3]);

        // Written under one comma culture and read under another, so using the current culture on
        // either side would show.
        var q = NewPlayer(g);
        InCulture("ru-RU", q.LoadPlayer);
        // Money below zero is written as it is but never loaded: no game can have it.
        Assert.Equal(Math.Max(0f, float.Parse(text, CultureInfo.InvariantCulture)), q.money);
    }

    [Fact]
    public void AHandEditedRecordKeepsTheCurrentValueOfEachBadFieldAndLoadsTheRest()
    {
        using var g = new GameRuntime();
        // Gun price in a comma format, money not a number, capacity with a point, an overflowing float.
        Prefs.SetString("PlayerInfo", "1e60_12,5_3_NaN_10.0_x_y_z_v3_");
        Prefs.SetInt("CrystalsCount", 3);
        Prefs.SetString("Crystal0", "2_1.5_1_0_0_1");
        Prefs.SetString("Crystal1", "many_1_1_1_1_0"); // no count: carries nothing
        Prefs.SetString("Crystal2", "4_oops_0.5_red_0.25_2");
        var p = NewPlayer(g);
        p.costModernizeCapacity = 40f;
        p.costModernizeGun = 30f;
        p.money = 9f;
        p.capacity = 15;

        // Each field is judged alone: 1e60 overflows a float, 12,5 has a comma, NaN is no amount
        // and 10.0 is no whole number, so those four keep the values set above and only the speed,
        // 3, is loaded.
        p.LoadPlayer();

        Assert.Equal((40f, 30f, 3f, 9f, 15), (p.costModernizeCapacity, p.costModernizeGun, p.speedPumping, p.money, p.capacity));
        // Crystal1 is dropped for want of a count. In Crystal2 the unreadable cost and green
        // become 0, while its good fields are kept.
        Assert.Equal(2, p.crystalValues.Count);
        Assert.Equal((2, 1.5f, 1), (p.crystalValues[0].count, p.crystalValues[0].costCrystal, p.crystalValues[0].typeCrystal));
        var c = p.crystalValues[1];
        Assert.Equal((4, 0f, 2), (c.count, c.costCrystal, c.typeCrystal));
        Assert.Equal(new Color(0.5f, 0f, 0.25f, 1f), c.colorCrystal);
    }

    [Fact]
    public void AShorterSaveLeavesStaleCrystalRecordsThatLoadingNeverReads()
    {
        using var g = new GameRuntime();
        var p = NewPlayer(g);
        for (int i = 0; i < 5; i++) p.crystalValues.Add(Stack(0.1f * i, 0, 0, 1f + i, i + 1));
        p.SavePlayer();
        // The first save wrote Crystal0 to Crystal4. The next one rewrites the first three and
        // lowers the count, which is what keeps loading away from the leftovers.
        p.crystalValues.RemoveRange(3, 2);
        p.crystalValues[0].count = 9;
        p.SavePlayer();

        Assert.Equal(3, Prefs.GetInt("CrystalsCount"));
        Assert.Equal("9_1_0_0_0_0", Prefs.GetString("Crystal0"));
        Assert.True(Prefs.HasKey("Crystal3"));
        Assert.True(Prefs.HasKey("Crystal4"));

        var q = NewPlayer(g);
        q.LoadPlayer();
        Assert.Equal([9, 2, 3], q.crystalValues.Select(v => v.count));
    }

    [Fact]
    public void StacksLoadUnmergedWithAlphaOneAndAFiveFieldRecordIsSmall()
    {
        using var g = new GameRuntime();
        var p = NewPlayer(g);
        p.crystalValues.Add(Stack(1, 0.2f, 0.2f, 2f, 3, grade: 2, a: 0.3f));
        p.crystalValues.Add(Stack(1, 0.2f, 0.2f, 2f, 4, grade: 1, a: 0.5f));
        p.SavePlayer();
        Prefs.SetInt("CrystalsCount", 3);
        // This record lacks its sixth field and so loads as type 0. The two stacks above share
        // colour and cost yet stay apart, and their alpha is not stored, so it comes back as 1.
        Prefs.SetString("Crystal2", "5_0.75_0_0_1");

        var q = NewPlayer(g);
        q.LoadPlayer();
        Assert.Equal(3, q.crystalValues.Count);
        Assert.Equal([(3, 2), (4, 1), (5, 0)], q.crystalValues.Select(v => (v.count, v.typeCrystal)));
        Assert.All(q.crystalValues, v => Assert.Equal(1f, v.colorCrystal.a));
        Assert.Equal(new Color(1, 0.2f, 0.2f, 1), q.crystalValues[0].colorCrystal);
    }

    [Fact]
    public void AHandEditedCountPastTheRecordsStopsAtTheFirstMissingOne()
    {
        using var g = new GameRuntime();
        // Loading has to stop at the absent Crystal2 instead of counting on toward the largest
        // int.
        Prefs.SetInt("CrystalsCount", int.MaxValue);
        Prefs.SetString("Crystal0", "1_1_1_1_1_0");
        Prefs.SetString("Crystal1", "2_1_1_1_1_0");
        var p = NewPlayer(g);
        p.LoadPlayer();
        Assert.Equal(2, p.crystalValues.Count);
    }

    [Fact]
    public void SavingWithoutAPetKeepsTheStoredPetAndLoadingLeavesTheCharacterWhereItIs()
    {
        using var g = new GameRuntime();
        Prefs.SetString("PlayerPet", "Bunny");
        var p = NewPlayer(g);
        p.transform.position = new Vector3(50, 2, 50);
        p.SavePlayer();
        Assert.Equal("Bunny", Prefs.GetString("PlayerPet"));

        var q = NewPlayer(g);
        q.transform.position = new Vector3(1, 1, 1);
        q.LoadPlayer();
        // The record holds the position 50, 2, 50, but loading does not apply it, so the second
        // player stays where it was put.
        Assert.Equal(new Vector3(1, 1, 1), q.transform.position);
        Assert.Equal("Bunny", q.currentPetName);
    }

    [Fact]
    public void PausingOrLosingFocusOrQuittingSavesButResumingDoesNot()
    {
        using var g = new GameRuntime();
        var p = NewPlayer(g);
        g.Frames(1);
        // Money differs at each step, so a match proves that this very event saved, not an earlier
        // one.
        p.money = 1f;
        g.rt.ApplicationPause(false);
        g.rt.ApplicationFocus(true);
        Assert.False(Prefs.HasKey("PlayerInfo"));
        g.rt.ApplicationPause(true);
        Assert.Equal("1", Prefs.GetString("PlayerInfo").Split('_')[3]);
        p.money = 2f;
        g.rt.ApplicationFocus(false);
        Assert.Equal("2", Prefs.GetString("PlayerInfo").Split('_')[3]);
        p.money = 3f;
        g.rt.ApplicationQuit();
        Assert.Equal("3", Prefs.GetString("PlayerInfo").Split('_')[3]);
    }
}
