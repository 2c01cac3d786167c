
/*
 * Checks how a pen's slimes and flags travel between a Ferm and the Prefs store, in both
 * directions. Each slime is one text record under "SlimeInFerm" + pen id + index, and
 * "SlimesCountFerm" holds how many there are. The loading tests write Prefs first and start the
 * pen afterwards, because the records are read at start-up; the saving tests go the other way and
 * inspect the keys or the text. Every test opens its own PenWorld, and all of them use pen id 2.
 */
namespace Pebblequay.Game.Tests.Farms;

public class FermRecordTests
{
    private const int Id = 2;

    /// <summary>
    /// Must run before StartedPen, which is when the pen reads its records. The indices run from 0
    /// without holes and the count is the number of texts passed, damaged ones included, so a bad
    /// record still takes up an index.
    /// </summary>
    private static void Store(params string[] records)
    {
        Prefs.SetInt("FermSaved" + Id, 1);
        Prefs.SetInt("SlimesCountFerm" + Id, records.Length);
        for (int i = 0; i < records.Length; i++) Prefs.SetString("SlimeInFerm" + Id + i, records[i]);
    }

    private static PenBuilder.Pen Pen => new() { fermId = Id };

    [Fact]
    public void SavingSkipsGoneSlimesAndKeepsTheIndicesDense()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(Pen);
        // Index 2 lies beyond the two slimes that will be saved. The check at the end shows that a
        // save leaves such a key alone, so only the stored count tells which records are current.
        Prefs.SetString("SlimeInFerm" + Id + "2", "left from a longer save");
        var (a, gone, b) = w.Build(() => (w.Resident(pen, 1, SlimeType.FUR), w.Resident(pen, 5), w.Resident(pen, 15, SlimeType.GLOWING)));
        a.crystalCost = 2.5f;
        b.crystalCost = 7f;
        Object.Destroy(gone.gameObject);
        // Destruction takes effect with the frame, so the save has to come after it to meet a
        // slime that is really gone.
        w.Frames(1);
        pen.SaveFerm();
        Assert.Equal(2, Prefs.GetInt("SlimesCountFerm" + Id));
        Assert.StartsWith("2.5_1_", Prefs.GetString("SlimeInFerm" + Id + "0"));
        Assert.EndsWith("_1_", Prefs.GetString("SlimeInFerm" + Id + "0"));
        // The third slime lands at index 1, not 2: the index counts the slimes written, not their
        // places in the pen's list.
        Assert.StartsWith("7_15_", Prefs.GetString("SlimeInFerm" + Id + "1"));
        Assert.EndsWith("_2_", Prefs.GetString("SlimeInFerm" + Id + "1"));
        Assert.Equal("left from a longer save", Prefs.GetString("SlimeInFerm" + Id + "2"));
        // Twelve fields, each followed by an underscore, split into thirteen parts, the last one
        // empty: cost, worth, three of position, three of colour, three of emission, kind.
        Assert.Equal(13, Prefs.GetString("SlimeInFerm" + Id + "0").Split('_').Length);
    }

    [Fact]
    public void ARecordWrittenReadsBackFieldForField()
    {
        using var w = new PenWorld();
        var pen = w.StartedPen(Pen);
        var s = w.Build(() => w.Resident(pen, 5, SlimeType.INVISIBLE, new Vector3(0.4f, 0.3f, -0.2f)));
        s.crystalCost = 1.2345678f;
        s.SetColor(new Color(0.1f, 0.2f, 0.3f, 0.5f));
        s.SetEmissionColor(new Color(0.01f, 0.5f, 0.99f, 1f));
        var text = Ferm.SlimeRecord.Write(s);
        var r = Ferm.SlimeRecord.Parse(text)!.Value;
        // The text keeps seven significant digits, so 1.2345678 comes back as 1.234568.
        Assert.Equal(1.234568f, r.cost, 6);
        Assert.Equal(5, r.worth);
        Assert.Equal(s.transform.position.X, r.position.X, 5);
        Assert.Equal(s.transform.position.Y, r.position.Y, 5);
        // The record has no alpha field, so the 0.5 set above comes back as 1.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), r.color);
        Assert.Equal(new Color(0.01f, 0.5f, 0.99f, 1f), r.emission);
        Assert.Equal(SlimeType.INVISIBLE, r.kind);
    }

    /// <summary>
    /// Each row spoils one thing in a record. Eight parts are a valid shorter form, tested further
    /// down, which is why seven, nine and ten are the bad lengths here. The second value only
    /// serves as the failure message.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "1_1_0_0_0_1_0_0_0", "nine parts" },
        { "1_1_0_0_0_1_0_0_0_", "ten parts" },
        { "1_1_0_0_0_1_0", "seven parts" },
        { "", "empty" },
        { "abc_1_0_0_0_1_0_0_0_0_0_0_", "a cost that is no number" },
        { "1_1.5_0_0_0_1_0_0_0_0_0_0_", "a worth that is no whole number" },
        { "1_1_0_NaN_0_1_0_0_0_0_0_0_", "a position that is not finite" },
        { "1_1_0_0_0_1,5_0_0_0_0_0_0_", "a decimal comma" },
        { "1_1_0_0_0_1_0_0_0_0_0_x_", "a kind that is no number" },
        { "1_1_0_0_0_1_0_0_0_0_0_7_", "a kind that does not exist" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedRecordIsSkippedAndThePensOtherSlimesLoad(string damaged, string why)
    {
        using var w = new PenWorld();
        // The damaged text sits between two good ones, so the test fails both if loading stops at
        // the first bad record and if the bad one leaves an entry in the list.
        Store("2_1_0.3_0.3_0_1_0_0_0.1_0_0_1_", damaged, "3_1_-0.3_0.3_0_0_1_0_0_0.1_0_2_");
        var pen = w.StartedPen(Pen);
        Assert.True(pen.slimesInside.Count == 2, why);
        Assert.Equal([2f, 3f], pen.slimesInside.Select(s => s.crystalCost));
        Assert.Equal([SlimeType.FUR, SlimeType.GLOWING], pen.slimesInside.Select(s => s.slimeType));
        Assert.Contains(w.rt.platform.logLines, l => l.StartsWith("[Warning]") && l.Contains("pen " + Id));
    }

    [Fact]
    public void AnEightPartRecordGetsTheDefaultEmissionAndTheTemplatesKindAndAnEmptyKindIsOrdinary()
    {
        using var w = new PenWorld();
        // The first text ends after the colour and has exactly eight parts. The second has the
        // full length, but nothing between its last two underscores, where the kind belongs.
        Store("4_1_0.5_0.3_0.5_0.2_0.4_0.6", "4_1_0.5_0.3_-0.5_0.2_0.4_0.6_0.1_0.2_0.3__");
        var pen = w.StartedPen(Pen);
        var (eight, empty) = (pen.slimesInside[0], pen.slimesInside[1]);
        // The default emission carries an alpha of 0.2, whereas an emission read from a record
        // gets 1, as the second slime shows.
        Assert.Equal(new Color(0.2f, 0f, 0f, 0.2f), eight.GetEmissionColor());
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), eight.color);
        Assert.Equal(SlimeType.USUAL, eight.slimeType); // the ordinary template's kind
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), empty.GetEmissionColor());
        Assert.Equal(SlimeType.USUAL, empty.slimeType);
        // One line says what came back, in words.
        Assert.Contains($"[Info] Pen {Id}: 2 slimes restored from the save (2 USUAL)", w.rt.platform.logLines);
    }

    [Fact]
    public void LoadedSlimesTakeTheirWorthsTemplateSizeAndKindMaterialAndBelongToThePen()
    {
        using var w = new PenWorld();
        // The worths 1, 5 and 15 choose template and scale, while the last fields 1, 3 and 4
        // choose the material independently of size.
        Store("1_1_0_0.3_0_1_0_0_0_0_0_1_", "1_5_0.5_0.3_0_0_1_0_0_0_0_3_", "1_15_-0.5_0.3_0_0_0_1_0_0_0_4_");
        var pen = w.StartedPen(Pen);
        var (small, medium, big) = (pen.slimesInside[0], pen.slimesInside[1], pen.slimesInside[2]);
        Assert.Equal("Slime", small.gameObject.name);
        Assert.Equal("BigSlime", medium.gameObject.name);
        Assert.Equal(new Vector3(2f), small.transform.localScale); // the template's own
        Assert.Equal(new Vector3(pen.slimeSizes[0]), medium.transform.localScale);
        Assert.Equal(new Vector3(pen.slimeSizes[1]), big.transform.localScale);
        Assert.Equal(0.34f, medium.GetComponent<SphereCollider>()!.radius);
        Assert.Equal(0.25f, big.GetComponent<SphereCollider>()!.radius);
        Assert.Equal(0f, big.GetComponent<SphereCollider>()!.center.Y);
        Assert.All(pen.slimesInside, s => Assert.Same(pen, s.currentFerm));
        Assert.All(pen.slimesInside, s => Assert.Same(pen.transform, s.transform.parent));
        Assert.Equal("SlimeFurGlowing", medium.meshRenderer.material.name);
        Assert.Equal("SlimeInvisible", big.meshRenderer.material.name);
        Assert.Equal(21, pen.Worth());
    }

    /// <summary>
    /// Positions are in the pen's own space. The limit on the squared distance lies between 2.4964
    /// and 2.6, so the two middle rows bracket it, and the second shows that height counts as well.
    /// </summary>
    public static TheoryData<Vector3, bool> Places => new()
    {
        { new Vector3(1.2f, 0.3f, 0.5f), false },   // 1.78 squared
        { new Vector3(0f, 1.58f, 0f), false },      // 2.4964
        { new Vector3(1.6f, 0.2f, 0f), true },      // 2.6
        { new Vector3(3f, 0.3f, -2f), true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ASlimeStoredFarFromThePensOriginComesBackAtTheOrigin(Vector3 local, bool putBack)
    {
        using var w = new PenWorld();
        // The pen stands away from the world's origin and turned, so the test is in the pen's own space.
        var p = new PenBuilder.Pen { fermId = Id, position = new Vector3(10f, 2f, -4f), yaw = 90f };
        // System.Numerics multiplies row vectors from the left, so the rotation comes first and
        // the translation second. Swapped, the pen's offset would be rotated too and the slime
        // would be stored in the wrong place.
        var frame = Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(p.position);
        var world = Vector3.Transform(local, frame);
        // Records hold world positions, so the local place has to be converted before it is
        // written.
        Store(FormattableString.Invariant($"1_1_{world.X}_{world.Y}_{world.Z}_1_1_1_0_0_0_0_"));
        var pen = w.StartedPen(p);
        var s = pen.slimesInside.Single();
        // Within the first frame the slime has already centred itself on its parts, a few hundredths away.
        var at = s.transform.localPosition;
        // The 0.15 allowance cannot blur the two outcomes: the nearest place that is put back lies
        // about 1.61 from the origin.
        Assert.True(Vector3.Distance(putBack ? Vector3.Zero : local, at) < 0.15f, $"{at}");
    }

    [Fact]
    public void ALoadedRecordGivesThePenItsFlagsPricesAndInterval()
    {
        using var w = new PenWorld();
        Prefs.SetInt("FermSaved" + Id, 1);
        Prefs.SetInt("PurchasedFerm" + Id, 1);
        Prefs.SetInt("PurchasedCleanerFerm" + Id, 1);
        Prefs.SetFloat("CostModernizeFerm" + Id, 42.5f);
        Prefs.SetFloat("TimeToSpawnFerm" + Id, 9f);
        // The authored 3 and the stored 9 differ on purpose, so the checks below can tell which of
        // the two each field took.
        var pen = w.StartedPen(new PenBuilder.Pen { fermId = Id, timeToSpawn = 3f });
        Assert.True(pen.purchased);
        Assert.True(pen.hasCleaner);
        Assert.True(pen.cleanerTransform.gameObject.activeSelf);
        Assert.Equal(42.5f, pen.costModernize);
        Assert.Equal(9f, pen.timeToSpawn);
        Assert.Equal(3f, pen.timeToSpawnDelay.duration); // the wait keeps the authored interval
        Assert.Equal(Ferm.OwnedLift, pen.transform.position.Y, 5); // owned by its record: raised at start
    }
}
