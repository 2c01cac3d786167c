/*
 * Feeds the loading code records with extreme numbers and checks that the values are bounded on
 * the way in and finite on the way out. The first two tests write or parse a record as text and
 * compare the result with the SaveBounds limits. The last one runs a player on a real SQLite store
 * and reads the file through a second connection, to see what has actually reached the disk.
 */
using Microsoft.Data.Sqlite;

namespace Pebblequay.Game.Tests.Saves;

/// <summary>Numbers from a damaged or hand-edited store never carry the game past what it can produce, and never come back out as NaN or infinity.</summary>
public class SaveBoundsTests
{
    [Fact]
    public void An_absurd_player_record_loads_bounded_and_saves_back_finite()
    {
        using var g = new GameRuntime();
        var p = g.Build(() => PlayerFixture.AddPlayer("v3"));
        // 3E+38 is still a finite float, so it parses without trouble and only the bounds can stop
        // it; 2147483647 is the largest int.
        Prefs.SetString("PlayerInfo", "3E+38_-5_3E+38_3E+38_2147483647_0_0_0_v3_");
        Prefs.SetInt("CrystalsCount", 1);
        Prefs.SetString("Crystal0", "2147483647_3E+38_1_0_0_7");
        p.LoadPlayer();

        Assert.Equal(SaveBounds.MaxMoney, p.money);
        Assert.Equal(SaveBounds.MaxCapacity, p.capacity);
        // At the largest int, adding 5 would wrap to a negative number, so the bound has to leave
        // room above it.
        Assert.True(p.capacity + 5 > p.capacity, "the next bottle upgrade does not wrap");
        Assert.Equal(0f, p.costModernizeGun);
        var stack = Assert.Single(p.crystalValues);
        Assert.Equal((SaveBounds.MaxStackCount, SaveBounds.MaxCrystalCost, 2), (stack.count, stack.costCrystal, stack.typeCrystal));
        // Selling every crystal of the stack at the bounded money cannot overflow it.
        Assert.True(float.IsFinite(p.money + stack.count * stack.costCrystal));

        p.money = float.PositiveInfinity;
        p.costModernizeCapacity = float.NaN;
        p.SavePlayer();
        var record = Prefs.GetString("PlayerInfo");
        Assert.DoesNotContain("Infinity", record);
        Assert.DoesNotContain("NaN", record);
        // Infinity and NaN are written as 0, not as the upper bound.
        Assert.StartsWith("0_0_", record);
    }

    /// <summary>
    /// A worth is brought down to the nearest of 1, 5 and 15, so 14 gives 5, and anything below 1
    /// becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(3, 1)]
    [InlineData(5, 5)]
    [InlineData(14, 5)]
    [InlineData(2147483647, 15)]
    public void A_stored_slime_worth_loads_as_a_worth_the_game_makes_and_its_crystals_have_a_grade(int stored, int loaded)
    {
        var r = Ferm.SlimeRecord.Parse($"3E+38_{stored}_0_0_0_1_0_0_0.2_0_0_0_")!.Value;
        Assert.Equal(loaded, r.worth);
        Assert.NotNull(Slime.CrystalGrade(r.worth));
        // Cost and worth are multiplied for a crystal's price, so the bound has to hold for the
        // product too, even at worth 15.
        Assert.True(r.cost * r.worth <= SaveBounds.MaxCrystalCost);
    }

    [Fact]
    public void Carried_stacks_reach_the_file_with_the_frame_they_change_in()
    {
        var dir = Directory.CreateTempSubdirectory("pebblequay-stacks-").FullName;
        try
        {
            var store = SqlitePreferenceStore.Open(dir, new PlatformServices());
            // The runtime is disposed before the store it writes to, and the store before the
            // folder is deleted.
            using (var rt = new Runtime(1, store, new PlatformServices()) { rethrowExceptions = true })
            {
                var p = rt.Construct(() => PlayerFixture.AddPlayer("v3"));
                rt.Frame(0.02f);
                // Two equal crystals share one stack with count 2; the third differs in colour,
                // cost and type and opens its own.
                p.AddCrystalValue(new Color(1f, 0f, 0f, 1f), 2f, 0);
                p.AddCrystalValue(new Color(1f, 0f, 0f, 1f), 2f, 0);
                p.AddCrystalValue(new Color(0f, 0f, 1f, 1f), 10f, 1);
                rt.Frame(0.02f);
                store.Commit(); // wait for the writer thread; no save moment has come

                using var c = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Mode=ReadOnly;Pooling=False");
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT group_concat(key || '=' || value, ' ') FROM (SELECT key, value FROM prefs WHERE key LIKE 'Crystal%' ORDER BY key)";
                // A stack is stored as count, cost, red, green, blue and type. The LIKE pattern
                // also catches CrystalsCount, which sorts last because digits come before letters.
                Assert.Equal("Crystal0=2_2_1_0_0_0 Crystal1=1_10_0_0_1_1 CrystalsCount=2", cmd.ExecuteScalar());
            }
            store.Dispose();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
